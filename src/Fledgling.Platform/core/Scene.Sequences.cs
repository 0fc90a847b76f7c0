/*
 * Runs timed sequences and delayed method calls on behalf of components. StartSequence takes the
 * first step at once and keeps the sequence only if it has more to do; ResumeSequences later
 * advances those whose wait is over and then runs the delayed calls that are due. Stopping and
 * cancelling only set flags, and the entries leave their lists at the end of a pass, so routines
 * and called methods may stop or add work while a list is being walked.
 */
using System.Reflection;

namespace Fledgling.Platform.Core;

public sealed partial class Scene
{
    private readonly List<TimedSequence> sequences = new();
    private readonly List<DelayedCall> delayedCalls = new();

    private sealed class DelayedCall(Component owner, string method, MethodInfo info, float dueAt)
    {
        public readonly Component Owner = owner;
        public readonly string Method = method;
        public readonly MethodInfo Info = info;
        public readonly float DueAt = dueAt;
        /// <summary>
        /// Set when the call is cancelled and also when it has been taken up to run; either way the
        /// entry is removed at the end of the pass.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>
    /// For an owner that is not live it logs a warning and returns a sequence that is already
    /// stopped, without running any step.
    /// </summary>
    internal TimedSequence StartSequence(Component owner, IEnumerator<Wait> routine, string name)
    {
        var sequence = new TimedSequence(owner, routine, name) { StartedFrame = Engine.Time.FrameCount };
        if (!owner.IsLive)
        {
            Log.Warning($"{owner.Entity.Name} ({owner.GetType().Name}): sequence '{name}' not started: the component is inactive");
            sequence.IsRunning = false;
            return sequence;
        }
        // the first step runs at once, as a call would
        if (Advance(sequence)) sequences.Add(sequence);
        return sequence;
    }

    internal void StopSequence(TimedSequence? sequence)
    {
        if (sequence != null) sequence.IsRunning = false;
    }

    internal void StopSequencesOf(Component owner)
    {
        foreach (TimedSequence s in sequences)
        {
            if (s.Owner == owner) s.IsRunning = false;
        }
    }

    private void StopAllFor(Component owner)
    {
        StopSequencesOf(owner);
        foreach (DelayedCall call in delayedCalls)
        {
            if (call.Owner == owner) call.Cancelled = true;
        }
    }

    /// <summary>Resumes every sequence whose wait is over, then runs due delayed calls (after the frame updates).</summary>
    internal void ResumeSequences()
    {
        int frame = Engine.Time.FrameCount;
        // Sequences started by a routine in this pass lie beyond this count and are not visited.
        int count = sequences.Count;
        for (int i = 0; i < count; i++)
        {
            TimedSequence s = sequences[i];
            // A sequence started this frame has already taken its first step, so even a wait of
            // zero seconds resumes in a later frame.
            if (!s.IsRunning || s.StartedFrame == frame) continue;
            // A wait with a condition ignores the clock: it is asked once per pass and ends when
            // it returns true. One that throws ends its sequence.
            if (s.Condition != null)
            {
                bool holds;
                try { holds = s.Condition(); }
                catch (Exception e) { Log.Exception(e, $"{s.Owner} sequence '{s.Name}'"); s.IsRunning = false; continue; }
                if (!holds) continue;
            }
            else
            {
                float now = s.ResumeRealtime ? Engine.Time.UnscaledTime : Engine.Time.Time;
                if (now < s.ResumeAt - 1e-6f) continue;
            }
            Advance(s);
        }
        sequences.RemoveAll(static s => !s.IsRunning);

        // Comes after the sequences, so a call scheduled with no delay by a sequence step can run
        // in this same pass.
        if (delayedCalls.Count > 0) RunDelayedCalls();
    }

    /// <summary>
    /// Runs the routine to its next wait and stores that wait. Returns false when the routine has
    /// ended, thrown or been stopped during its own step.
    /// </summary>
    private bool Advance(TimedSequence s)
    {
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            Log.Exception(e, $"{s.Owner} sequence '{s.Name}'");
            more = false;
        }
        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return false;
        }
        Wait w = s.Routine.Current;
        s.Condition = w.Condition;
        s.ResumeRealtime = w.Realtime;
        // Counted from the present time, not from when the last wait was due: a wait of 0.5 due at
        // 1.00 but resumed at 1.02 sets the next 0.5 wait to 1.52.
        s.ResumeAt = (w.Realtime ? Engine.Time.UnscaledTime : Engine.Time.Time) + w.Seconds;
        return true;
    }

    internal void Invoke(Component owner, string method, float delaySeconds)
    {
        // Looked up now, so a wrong name is reported when the call is scheduled. Private methods
        // of a base class are not found this way.
        MethodInfo? info = owner.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (info == null)
        {
            Log.Warning($"{owner.Entity.Name} ({owner.GetType().Name}): no method '{method}' without arguments to call later");
            return;
        }
        // A negative delay counts as zero. Scheduling a method twice gives two separate calls.
        delayedCalls.Add(new DelayedCall(owner, method, info, Engine.Time.Time + MathF.Max(0f, delaySeconds)));
    }

    /// <summary>
    /// A null method cancels every pending call of the owner.
    /// </summary>
    internal void CancelInvoke(Component owner, string? method)
    {
        foreach (DelayedCall call in delayedCalls)
        {
            if (call.Owner == owner && (method == null || call.Method == method)) call.Cancelled = true;
        }
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (DelayedCall call in delayedCalls)
        {
            if (!call.Cancelled && call.Owner == owner && call.Method == method) return true;
        }
        return false;
    }

    private void RunDelayedCalls()
    {
        float now = Engine.Time.Time;
        int count = delayedCalls.Count;
        for (int i = 0; i < count; i++)
        {
            DelayedCall call = delayedCalls[i];
            if (call.Cancelled || now < call.DueAt - 1e-6f) continue;
            // Marked before the call, so IsInvoking no longer counts it and the method can
            // schedule itself again; the new entry lies beyond count and waits for a later pass.
            call.Cancelled = true;
            // Only destruction prevents the call; a disabled owner still receives it.
            if (!call.Owner.IsAlive) continue;
            try { call.Info.Invoke(call.Owner, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{call.Owner} delayed '{call.Method}'"); }
        }
        delayedCalls.RemoveAll(static c => c.Cancelled);
    }
}
