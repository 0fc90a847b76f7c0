/*
 * Turns the stretch of playback an animator layer covered in one pass into method calls on its
 * entity. FireBetween cuts that stretch into ranges of clip time, FireRange picks the events
 * inside each range, and Fire looks up the receivers by event name and calls them. Bind fills that
 * lookup by reflection on a miss, and each Receiver holds one typed delegate and converts the
 * event's argument to fit it. An Animator uses one dispatcher for its layers, so they share the
 * bindings and the record of warnings already given.
 */
using System.Reflection;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Delivers a clip's events to the animated entity: every enabled component with a method of the event's name
/// (no parameter, or one int, float, string or bool parameter when the event has an argument) is called, in
/// component order. Methods are bound once to cached delegates. An event nobody receives is reported once.
/// </summary>
internal sealed class AnimationEventDispatcher(Entity entity)
{
    /// <summary>
    /// Private handlers match too, but GetMethods does not return private methods declared in a
    /// base class of the component's type.
    /// </summary>
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Dictionary<string, Receiver[]> receivers = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private int boundComponentCount = -1;

    /// <summary>Fires the events of a clip between two played times (seconds since the state began, unwrapped).</summary>
    public void FireBetween(AnimationClip clip, float from, float to)
    {
        // A state held at its first sample passes two equal times and fires nothing; its event at
        // time 0 fires on the next pass, whose range starts at 0.
        if (clip.Events.Count == 0 || to <= from) return;
        float length = clip.LengthSeconds;
        if (!clip.Loop || length <= 0f)
        {
            // The last moment of a clip that does not loop fires once the clip reaches its end.
            FireRange(clip, from, Math.Min(to, length), to >= length);
            return;
        }
        // Loop numbers of both times. With length 2, from 3.9 and to 4.1 give loops 1 and 2, so
        // the ranges are 1.9 to 2 and then 0 to 0.1.
        int first = (int)Math.Floor(from / length);
        int last = (int)Math.Floor(to / length);
        last = Math.Min(last, first + 1);   // a frame longer than the clip fires one loop's worth, not many
        for (int k = first; k <= last; k++)
        {
            float lo = k == first ? from - k * length : 0f;
            float hi = k == last ? to - k * length : length;
            FireRange(clip, lo, hi, false);
        }
    }

    private void FireRange(AnimationClip clip, float lo, float hi, bool includeEnd)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            // The start counts and the end does not, so an event at 0.2 fires once across the
            // frames 0.1 to 0.2 and 0.2 to 0.3. The list is scanned whole, so it need not be
            // sorted, and events fire in list order.
            if (t >= lo && (t < hi || (includeEnd && t <= hi))) Fire(clip, events[i]);
        }
    }

    private void Fire(AnimationClip clip, AnimationEvent e)
    {
        // Tested for each event, because the handler of an earlier one may have ended the entity.
        if (!entity.IsAlive) return;
        // A changed component count drops all bindings, empty ones included, so a component added
        // later can receive a name that had no receiver before.
        if (boundComponentCount != entity.Components.Count)
        {
            receivers.Clear();
            boundComponentCount = entity.Components.Count;
        }
        // The suffix keeps the two forms of a name apart, as they bind to different methods. The
        // kind of argument is left out because Receiver.Invoke converts it.
        string key = e.Argument.Type == AnimationEventArgument.Kind.None ? e.Function : e.Function + "/1";
        if (!receivers.TryGetValue(key, out Receiver[]? bound))
        {
            bound = Bind(e);
            receivers[key] = bound;
        }
        if (bound.Length == 0)
        {
            // This set is not cleared with the bindings, so rebinding does not repeat the warning.
            if (reported.Add(key))
                Log.Warning($"animation clip '{clip}': event '{e.Function}' at {e.Time:0.###} s: no component on '{entity.Name}' has a method of that name");
            return;
        }
        foreach (Receiver r in bound)
        {
            // Checked at call time, not in Bind, so enabling or disabling a component needs no
            // rebinding.
            if (!r.Component.IsActiveAndEnabled) continue;
            // A handler that throws is logged, and the remaining receivers are still called.
            try
            {
                r.Invoke(e.Argument);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{entity.Name} ({r.Component.GetType().Name}) animation event {e.Function}");
            }
        }
    }

    private Receiver[] Bind(AnimationEvent e)
    {
        var found = new List<Receiver>();
        foreach (Component c in entity.Components)
        {
            foreach (MethodInfo m in c.GetType().GetMethods(Methods))
            {
                // The name must match in case. An open generic method cannot be bound to a
                // delegate, so it is passed over.
                if (m.Name != e.Function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                Receiver? r = Receiver.Create(c, m, e.Argument.Type != AnimationEventArgument.Kind.None);
                // An overload with unsuitable parameters does not end the search; the first
                // suitable method does, so a component is called once per event.
                if (r == null) continue;
                found.Add(r);
                break;
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// One component's bound method. Create sets exactly one of the delegate fields, and Invoke
    /// relies on that to choose the call.
    /// </summary>
    private sealed class Receiver
    {
        public required Component Component { get; init; }
        private Action? none;
        private Action<int>? asInt;
        private Action<float>? asFloat;
        private Action<string>? asText;
        private Action<bool>? asBool;

        public static Receiver? Create(Component c, MethodInfo m, bool withArgument)
        {
            ParameterInfo[] ps = m.GetParameters();
            if (!withArgument) return ps.Length == 0 ? new Receiver { Component = c, none = m.CreateDelegate<Action>(c) } : null;
            if (ps.Length != 1) return null;
            // The type must match exactly: a double, long or enum parameter gives null, and Bind
            // tries the next method.
            Type t = ps[0].ParameterType;
            if (t == typeof(int)) return new Receiver { Component = c, asInt = m.CreateDelegate<Action<int>>(c) };
            if (t == typeof(float)) return new Receiver { Component = c, asFloat = m.CreateDelegate<Action<float>>(c) };
            if (t == typeof(string)) return new Receiver { Component = c, asText = m.CreateDelegate<Action<string>>(c) };
            if (t == typeof(bool)) return new Receiver { Component = c, asBool = m.CreateDelegate<Action<bool>>(c) };
            return null;
        }

        public void Invoke(AnimationEventArgument a)
        {
            // Numbers adapt to the parameter: for int, 2.6 becomes 3 and a half goes to the even
            // neighbour (2.5 becomes 2); for string, 0.5 becomes "0.5" in any culture; for bool,
            // anything but 0 is true.
            if (none != null) none();
            else if (asInt != null) asInt((int)Math.Round(a.Number));
            else if (asFloat != null) asFloat(a.Number);
            else if (asText != null) asText(a.Type == AnimationEventArgument.Kind.Text ? a.Text : a.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else asBool?.Invoke(a.Type == AnimationEventArgument.Kind.Bool ? a.Flag : a.Number != 0f);
        }
    }
}
