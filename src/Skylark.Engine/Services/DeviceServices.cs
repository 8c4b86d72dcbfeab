namespace Skylark.Engine.Services;

// STUB: the services owner replaces this file.
public sealed class DeviceServices
{
    private readonly Runtime _runtime;
    public DeviceServices(Runtime runtime) => _runtime = runtime;
    public void OpenUrl(string address) => _runtime.Trace.Url(address);
    public void Quit() => _runtime.RequestQuit();
}
