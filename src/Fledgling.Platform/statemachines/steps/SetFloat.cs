namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Writes a float variable of this machine on entry (and every frame when everyFrame is set).</summary>
[StepCategory("Variables")]
public sealed class SetFloat : StateAction
{
    [VariableName(VariableKind.Float)]
    public string variable = "";

    public float value = 0f;

    public bool everyFrame;

    private FloatVariable? found;

    public override void OnEnter()
    {
        found ??= Machine.FindFloatVariable(variable);
        Write();
        if (!everyFrame) Complete();
    }

    public override void OnUpdate() => Write();

    private void Write()
    {
        if (found != null) found.Value = value;
    }
}
