namespace Fledgling.Platform.StateMachines.Steps;

/// <summary>Asks for a scene by name (loaded at the end of the frame; an unknown name is logged and the scene stays), then completes.</summary>
[StepCategory("Scene")]
public sealed class LoadScene : StateAction
{
    public string scene = "";

    public override void OnEnter()
    {
        Complete();
        Engine.Scenes.LoadScene(scene);
    }
}
