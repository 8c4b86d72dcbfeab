namespace Skylark.Engine.Tests.Rendering;

/// <summary>
/// Tests that open a real window in this process: one at a time, and with nothing else running
/// beside them (raylib and its GL context are the process's, and a window test crashed the
/// test host now and then while other tests ran beside it).
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;
