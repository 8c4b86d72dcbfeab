// Passes the arguments on and returns the game's exit code to the system.
return Skylark.GameProgram.Run(args);
