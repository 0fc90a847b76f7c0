namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Writes a bool variable of this machine on entry (and every frame when everyFrame is set).</summary>
[StepCategory("Variables")]
public sealed class SetBool : StateAction
{
    [VariableName(VariableKind.Bool)]
    public string variable = "";

    public bool value = false;

    public bool everyFrame;

    private BoolVariable? found;

    public override void OnEnter()
    {
        found ??= Machine.FindBoolVariable(variable);
        Write();
        if (!everyFrame) Complete();
    }

    public override void OnUpdate() => Write();

    private void Write()
    {
        if (found != null) found.Value = value;
    }
}
