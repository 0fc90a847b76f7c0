namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Posts trueEvent or falseEvent by a bool variable's value on entry (and every frame when everyFrame is set).</summary>
[StepCategory("Logic")]
public sealed class BoolTest : StateAction
{
    [VariableName(VariableKind.Bool)]
    public string variable = "";

    public string trueEvent = "";

    public string falseEvent = "";

    public bool everyFrame;

    private BoolVariable? found;

    public override void OnEnter()
    {
        found ??= Machine.FindBoolVariable(variable);
        Test();
        if (!everyFrame) Complete();
    }

    public override void OnUpdate() => Test();

    private void Test()
    {
        if (found != null) Machine.PostEvent(found.Value ? trueEvent : falseEvent);
    }
}
