// The game keeps its cross-scene state in statics (the chosen plane, the one ad facade, the
// gameplay controller), as a running game does; tests that build game objects therefore run
// one at a time rather than trample each other's statics.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
