using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Tests.Scripting;

/// <summary>Builders for the story triggers on a headless run: a hub, counting machines, exact game-time steps.</summary>
internal static class StoryBench
{
    public static HeadlessRun Start(float dt = 0.05f) => new(dt);

    /// <summary>How many events a <c>Counter</c> machine has taken.</summary>
    public static int Posts(StateMachine counter) => int.Parse(counter.CurrentStateName.AsSpan(1));

    extension(HeadlessRun run)
    {
        public InputManager Hub() => run.Spawn("InputManager", tag: "InputManager").AddComponent<InputManager>();

        /// <summary>A machine whose event walks it along states S0 → S1 → …, so its state index counts the posts.</summary>
        public StateMachine Counter(string entityName, string eventName = "GO", int length = 8)
        {
            var machine = run.Spawn(entityName).AddComponent<StateMachine>();
            MachineState previous = machine.AddState("S0");
            for (int i = 1; i < length; i++)
            {
                MachineState next = machine.AddState("S" + i);
                previous.AddTransition(eventName, next);
                previous = next;
            }
            return machine;
        }

        /// <summary>A machine standing in a state of the given name; GO leaves it for "After".</summary>
        public StateMachine InState(string entityName, string stateName, string eventName = "GO")
        {
            var machine = run.Spawn(entityName + " machine").AddComponent<StateMachine>();
            machine.AddState(stateName).AddTransition(eventName, machine.AddState("After"));
            return machine;
        }

        /// <summary>Runs one frame that moves the game clock by exactly this many seconds (up to 1).</summary>
        public void Advance(float gameSeconds)
        {
            run.Engine.Time.TimeScale = gameSeconds / 0.1f;
            run.Engine.Frame(0.1f);
            run.Engine.Time.TimeScale = 1f;
        }

        /// <summary>Presses V for one frame and releases it the next.</summary>
        public void TapV()
        {
            run.Script.Press(KeyCode.V);
            run.Step();
            run.Script.Release(KeyCode.V);
            run.Step();
        }
    }
}
