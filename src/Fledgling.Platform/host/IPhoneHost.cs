namespace Fledgling.Platform.Host;

/// <summary>
/// The phone's host application as the engine sees it: synchronous calls by method name on the host's
/// current activity. Called on the main thread only; a call blocks until the host method returns.
/// </summary>
public interface IPhoneHost
{
    /// <summary>
    /// Calls the host method <paramref name="method"/> with the arguments and returns its answer, of the kind
    /// <paramref name="returns"/>. Throws <see cref="MissingMethodException"/> when the host has no such method
    /// (or none with these arguments and result); any other failure of the host method throws as well.
    /// </summary>
    HostValue Call(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments);
}
