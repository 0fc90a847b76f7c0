namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Writes a int variable of this machine on entry (and every frame when everyFrame is set).</summary>
[StepCategory("Variables")]
public sealed class SetInt : StateAction
{
    [VariableName(VariableKind.Int)]
    public string variable = "";

    public int value = 0;

    public bool everyFrame;

    private IntVariable? found;

    public override void OnEnter()
    {
        found ??= Machine.FindIntVariable(variable);
        Write();
        if (!everyFrame) Complete();
    }

    public override void OnUpdate() => Write();

    private void Write()
    {
        if (found != null) found.Value = value;
    }
}
