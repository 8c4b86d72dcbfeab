// Joins the launching console before the game runs and can write, then exits with the run's
// result.
Skylark.WindowsConsole.JoinParent();
return Skylark.GameProgram.Run(args);
