using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.Audio;

namespace Fledgling.Platform.Tests.Animation;

/// <summary>A temporary content folder with animation files, an engine on it and a frame stepper.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public const float Frame = 0.02f;

    public AnimationFixture()
    {
        Engine = new Engine(Content.Root);
        Resources = new Resources(Content.Root);
    }

    public TempContent Content { get; } = new();

    public Engine Engine { get; }

    public Resources Resources { get; }

    public AnimationFixture File(string path, string json)
    {
        Content.Write(path, json);
        return this;
    }

    /// <summary>An entity "Rig" with a child "Arm" and the animator on the rig.</summary>
    public Animator Animator(string controllerPath)
    {
        Entity rig = Engine.Scene.CreateEntity("Rig");
        Engine.Scene.CreateEntity("Arm", rig);
        var animator = rig.AddComponent<Animator>();
        animator.controller = Resources.Load<AnimatorController>(controllerPath);
        return animator;
    }

    public void Run(float seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Content.Dispose();
    }
}
