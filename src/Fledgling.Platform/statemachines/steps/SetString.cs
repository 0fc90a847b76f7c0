namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Writes a string variable of this machine on entry (and every frame when everyFrame is set).</summary>
[StepCategory("Variables")]
public sealed class SetString : StateAction
{
    [VariableName(VariableKind.String)]
    public string variable = "";

    public string value = "";

    public bool everyFrame;

    private StringVariable? found;

    public override void OnEnter()
    {
        found ??= Machine.FindStringVariable(variable);
        Write();
        if (!everyFrame) Complete();
    }

    public override void OnUpdate() => Write();

    private void Write()
    {
        if (found != null) found.Value = value;
    }
}
