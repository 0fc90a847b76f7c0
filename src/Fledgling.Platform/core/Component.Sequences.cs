using System.Reflection;

namespace Fledgling.Platform.Core;

public abstract partial class Component
{
    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> routine, string name = "") => Scene.StartSequence(this, routine, name);

    /// <summary>Starts the sequence returned by a parameterless method of this component, found by name.</summary>
    public TimedSequence? StartSequence(string methodName)
    {
        MethodInfo? info = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (info == null || !typeof(IEnumerator<Wait>).IsAssignableFrom(info.ReturnType))
        {
            Log.Warning($"{Entity.Name} ({GetType().Name}): no sequence method '{methodName}'");
            return null;
        }
        return Scene.StartSequence(this, (IEnumerator<Wait>)info.Invoke(this, null)!, methodName);
    }

    public void StopSequence(TimedSequence? sequence) => Scene.StopSequence(sequence);

    public void StopAllSequences() => Scene.StopSequencesOf(this);

    /// <summary>Calls a parameterless method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Scene.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke(string? methodName = null) => Scene.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Scene.IsInvoking(this, methodName);
}
