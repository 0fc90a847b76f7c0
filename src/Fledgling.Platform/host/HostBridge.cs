using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Host;

/// <summary>
/// The game's one way to the phone host. <see cref="IsPhonePlatform"/> says whether a host is there; the
/// Call methods ask it by method name on the main thread, and a host method that is missing or throws is
/// logged as an error and answered with the caller's fallback (its stored value). Host messages (entity name,
/// method name, one text) may be posted from any thread; they are delivered at the start of the next frame, on
/// the main thread, to every component of the first active entity of that name with a public instance method of
/// that name taking one string. A message that finds no such entity or method is logged as one error and dropped.
/// </summary>
public sealed class HostBridge : IEngineSystem
{
    /// <summary>Right after the input poll, before pointer events and every component hook.</summary>
    public const int SystemOrder = Input.InputSystem.SystemOrder + 5;

    private static readonly Dictionary<(Type, string), MethodInfo?> receivers = new();

    private readonly Engine engine;
    private readonly ConcurrentQueue<HostMessage> queue = new();
    private readonly List<(int Frame, HostMessage Message)> scheduled = new();
    private readonly object[] argumentBox = new object[1];

    public HostBridge(Engine engine) => this.engine = engine;

    public int Order => SystemOrder;

    /// <summary>The phone's host application; null on the desktop (the default).</summary>
    public IPhoneHost? Host { get; set; }

    /// <summary>True when the game runs inside a phone host (a real one or the simulated one).</summary>
    public bool IsPhonePlatform => Host != null;

    /// <summary>Messages waiting for the next frame start (posted, or scheduled for a frame that has come).</summary>
    public int QueuedMessages => queue.Count;

    /// <summary>Calls a host method that returns nothing.</summary>
    public void Call(string method, params ReadOnlySpan<HostArgument> arguments)
    {
        if (Ask(method, HostValueKind.None, arguments, out _) is string failure) Log.Error(failure);
    }

    /// <summary>Calls a host method that returns a boolean; <paramref name="fallback"/> when it is missing or fails.</summary>
    public bool CallBool(string method, bool fallback, params ReadOnlySpan<HostArgument> arguments)
    {
        if (Ask(method, HostValueKind.Bool, arguments, out HostValue value) is not string failure) return value.Bool;
        LogAnsweredWith(failure, fallback ? "True" : "False");
        return fallback;
    }

    /// <summary>Calls a host method that returns a 32-bit int; <paramref name="fallback"/> when it is missing or fails.</summary>
    public int CallInt(string method, int fallback, params ReadOnlySpan<HostArgument> arguments)
    {
        if (Ask(method, HostValueKind.Int, arguments, out HostValue value) is not string failure) return value.Int;
        LogAnsweredWith(failure, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>Calls a host method that returns a text; <paramref name="fallback"/> when it is missing, fails or answers null.</summary>
    public string CallText(string method, string fallback, params ReadOnlySpan<HostArgument> arguments)
    {
        string? failure = Ask(method, HostValueKind.Text, arguments, out HostValue value);
        if (failure == null && value.Text != null) return value.Text;
        LogAnsweredWith(failure ?? $"host call {Describe(method, arguments)} answered null", "\"" + fallback + "\"");
        return fallback;
    }

    /// <summary>Queues a host message for the start of the next frame. Safe from any thread.</summary>
    public void Post(string entity, string method, string argument = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(entity);
        ArgumentException.ThrowIfNullOrEmpty(method);
        ArgumentNullException.ThrowIfNull(argument);
        queue.Enqueue(new HostMessage(entity, method, argument));
    }

    /// <summary>Queues a message for the start of frame <paramref name="frame"/> (1 is a run's first; a past frame means the next). Main thread.</summary>
    public void PostAtFrame(int frame, HostMessage message)
    {
        int at = scheduled.Count;
        while (at > 0 && scheduled[at - 1].Frame > frame) at--;
        scheduled.Insert(at, (frame, message));
    }

    public void FrameStart()
    {
        int frame = engine.Time.FrameCount;
        while (scheduled.Count > 0 && scheduled[0].Frame <= frame)
        {
            queue.Enqueue(scheduled[0].Message);
            scheduled.RemoveAt(0);
        }
        if (queue.IsEmpty) return;
        // only what was queued before this frame began: a receiver that posts again is heard next frame
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out HostMessage message); n--) Deliver(message);
    }

    /// <summary>Asks the host; null when it answered with a value of the kind wanted, else the line that says why not.</summary>
    private string? Ask(string method, HostValueKind returns, ReadOnlySpan<HostArgument> arguments, out HostValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        value = HostValue.None;
        if (Host == null) return $"host call {Describe(method, arguments)} off the phone: there is no host";
        try
        {
            value = Host.Call(method, returns, arguments);
        }
        catch (Exception e)
        {
            string reason = e is MissingMethodException ? "the host has no such method" : $"{e.GetType().Name}: {e.Message}";
            return $"host call {Describe(method, arguments)} failed: {reason}";
        }
        return value.Kind == returns ? null : $"host call {Describe(method, arguments)} answered {value.Kind}, not {returns}";
    }

    private static void LogAnsweredWith(string failure, string fallback) => Log.Error($"{failure}; answered with the stored value {fallback}");

    private static string Describe(string method, ReadOnlySpan<HostArgument> arguments)
    {
        var text = new System.Text.StringBuilder(method).Append('(');
        for (int i = 0; i < arguments.Length; i++) text.Append(i > 0 ? ", " : "").Append(arguments[i].ToString());
        return text.Append(')').ToString();
    }

    private void Deliver(HostMessage message)
    {
        Entity? target = engine.Scene.FindByName(message.Entity);
        if (target == null)
        {
            Log.Error($"host message {message}: no active entity named '{message.Entity}'; dropped");
            return;
        }
        bool received = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive || ReceiverOf(c.GetType(), message.Method) is not MethodInfo method) continue;
            received = true;
            argumentBox[0] = message.Argument;
            try { method.Invoke(c, argumentBox); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{target.Name} ({c.GetType().Name}) host message {message.Method}"); }
            argumentBox[0] = null!;
        }
        if (!received) Log.Error($"host message {message}: no component of '{target.Name}' has a public method {message.Method}(string); dropped");
    }

    private static MethodInfo? ReceiverOf(Type type, string name)
    {
        lock (receivers)
        {
            if (receivers.TryGetValue((type, name), out MethodInfo? found)) return found;
            found = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            receivers[(type, name)] = found;
            return found;
        }
    }
}
