namespace Fledgling.Platform.Host;

/// <summary>One call the simulated host received: the method name and its arguments, in order.</summary>
public sealed record HostCall(string Method, HostArgument[] Arguments)
{
    /// <summary>The call as code would write it: getAge(), pay(3), openDialog("客服邮箱", "a@b").</summary>
    public override string ToString() => $"{Method}({string.Join(", ", Arguments)})";
}
