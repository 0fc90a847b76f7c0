using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Animation;

/// <summary>Animation files written into a headless run's content folder, and a small rig to animate.</summary>
internal static class AnimationRig
{
    public const float Frame = 0.02f;

    public static HeadlessRun Start() => new(Frame);

    extension(HeadlessRun run)
    {
        public HeadlessRun File(string path, string json)
        {
            run.Write(path, json);
            return run;
        }

        /// <summary>An entity "Rig" with a child "Arm" and the animator on the rig.</summary>
        public Animator Animator(string controllerPath)
        {
            Entity rig = run.Spawn("Rig");
            run.Spawn("Arm", rig);
            var animator = rig.AddComponent<Animator>();
            animator.controller = run.Engine.Resources.Load<AnimatorController>(controllerPath);
            return animator;
        }
    }
}
