/*
 * Tests CutsceneTrigger, which on the player's first entry hides a button panel, sends FINISHED to
 * a door machine and switches props on, then tells a monster machine after 3 game seconds and
 * shows the panel again after 34.5. Build sets up the scene with both machines waiting, so a move
 * to "Told" proves the event arrived. One test moves colliders into the doorway and lets physics
 * report the entry; the others call OnTriggerEnter themselves, which fixes the moment of entry.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.StateMachines.Steps;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class CutsceneTests
{
    /// <summary>A machine that holds in its start state until told FINISHED, then stands in "Told".</summary>
    private static StateMachine Holding(HeadlessRun run, string name, string startState, params string[] otherStates)
    {
        var machine = run.Spawn(name).AddComponent<StateMachine>();
        MachineState start = machine.AddState(startState);
        // The long wait keeps the machine from finishing by itself during a test, so only a posted
        // FINISHED moves it on.
        start.AddStep(new WaitSeconds { seconds = 1000f });
        start.AddTransition(StateMachine.FinishedEvent, machine.AddState("Told"));
        foreach (string s in otherStates) machine.AddState(s);
        return machine;
    }

    private sealed class Doorway
    {
        public required CutsceneTrigger Trigger;
        public required StateMachine Door;
        public required StateMachine Monster;
        public required Entity Panel;
        public required Entity Prop;
        public required Collider Player;
        public required Collider Crate;
    }

    private static Doorway Build(HeadlessRun run, bool doorHasState1 = true)
    {
        StateMachine door = doorHasState1 ? Holding(run, "Door", "State 1") : Holding(run, "Door", "Closed");
        // Orvel Screams only has to exist: the monster stays in Lurking, and FINISHED still
        // reaches it there.
        StateMachine monster = Holding(run, "Monster", "Lurking", "Orvel Screams");
        Entity panel = run.Spawn("ButtonPanel");
        Entity prop = run.Spawn("Prop");
        prop.SetActive(false);
        Entity doorway = run.Spawn("Doorway");
        doorway.AddComponent<BoxCollider>().isTrigger = true;
        var trigger = doorway.AddComponent<CutsceneTrigger>();
        trigger.fsm1 = door;
        trigger.fsm2 = monster;
        trigger.Objs = [prop];
        trigger.buttonPanel = panel;
        Entity player = run.Spawn("Player", tag: "Player");
        // Player and crate start 10 units away from the doorway at the origin, so the first step
        // reports no entry.
        player.Transform.Position = new Vector3(0, 0, 10);
        var capsule = player.AddComponent<CharacterCapsule>();
        Entity crate = run.Spawn("Crate");
        crate.Transform.Position = new Vector3(10, 0, 0);
        var box = crate.AddComponent<BoxCollider>();
        run.Step();
        return new Doorway { Trigger = trigger, Door = door, Monster = monster, Panel = panel, Prop = prop, Player = capsule, Crate = box };
    }

    [Fact]
    public void Only_the_player_walking_in_starts_it_and_at_once_the_panel_hides_the_door_is_told_and_props_come_on()
    {
        using var run = StoryBench.Start();
        Doorway d = Build(run);

        d.Crate.Transform.Position = Vector3.Zero;
        run.Step(2);
        Assert.False(d.Trigger.Triggered);
        Assert.True(d.Panel.ActiveSelf);

        d.Player.Transform.Position = Vector3.Zero;
        run.Step(2);

        Assert.True(d.Trigger.Triggered);
        Assert.False(d.Panel.ActiveSelf);
        Assert.True(d.Prop.ActiveSelf);
        Assert.Equal("Told", d.Door.CurrentStateName);
        // The monster's turn comes only 3 game seconds later.
        Assert.Equal("Lurking", d.Monster.CurrentStateName);
        Assert.Equal(["触发 CutsceneTrigger", "Triggered FINISHED on FSM 'Door' State 'State 1'"], run.Log.Of(LogLevel.Info));
    }

    [Fact]
    public void Under_time_scale_five_the_monster_is_told_after_three_game_seconds_and_the_panel_returns_after_34_5()
    {
        using var run = StoryBench.Start(dt: 0.05f);
        Doorway d = Build(run);
        // Each step is now 0.05 × 5 = 0.25 game seconds: 11 steps make 2.75 and 13 make 3.25,
        // either side of the monster's 3.
        run.Engine.Time.TimeScale = 5f;
        d.Trigger.OnTriggerEnter(d.Player);
        float entered = run.Engine.Time.Time;

        run.Step(11); // 0.55 s real = 2.75 game s
        Assert.Equal("Lurking", d.Monster.CurrentStateName);
        run.Step(2);
        Assert.Equal("Told", d.Monster.CurrentStateName);
        Assert.Equal("Triggered FINISHED on FSM 'Monster' State 'Orvel Screams'", run.Log.Of(LogLevel.Info)[^1]);

        d.Trigger.OnTriggerEnter(d.Player); // a second entry changes nothing
        while (run.Engine.Time.Time - entered < 34.25f) run.Step();
        // The loop stops about 34.25 game seconds after the entry, with the panel still hidden;
        // two more steps reach 34.75 and pass 34.5.
        Assert.False(d.Panel.ActiveSelf);
        run.Step(2);
        Assert.True(d.Panel.ActiveSelf);
        Assert.Single(run.Log.Of(LogLevel.Info), "触发 CutsceneTrigger");
        Assert.InRange(run.Engine.Time.UnscaledTime, 6.9f, 7.1f); // 34.5 game seconds are 6.9 real ones
    }

    [Fact]
    public void A_door_without_the_named_state_is_skipped_but_the_monster_and_the_panel_keep_their_times()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        Doorway d = Build(run, doorHasState1: false);
        d.Trigger.OnTriggerEnter(d.Player);

        Assert.Equal("Closed", d.Door.CurrentStateName);
        // The props depend on the door: when its state is missing they stay off too.
        Assert.False(d.Prop.ActiveSelf);
        Assert.Equal(["触发 CutsceneTrigger"], run.Log.Of(LogLevel.Info));
        // 3.1 game seconds, just past the monster's 3.
        run.Step(31);
        Assert.Equal("Told", d.Monster.CurrentStateName);
    }

    [Fact]
    public void Missing_machines_props_and_panel_are_skipped_safely()
    {
        using var run = StoryBench.Start(dt: 0.1f);
        Entity player = run.Spawn("Player", tag: "Player");
        var capsule = player.AddComponent<CharacterCapsule>();
        var trigger = run.Spawn("Doorway").AddComponent<CutsceneTrigger>();
        // The machines and the panel are left unset, and the array holds one null entry.
        trigger.Objs = [null];
        run.Step();
        trigger.OnTriggerEnter(capsule);
        // Four seconds pass the monster's delayed turn, so its missing machine is met as well.
        run.Step(40);
        Assert.True(trigger.Triggered);
        Assert.Equal(["触发 CutsceneTrigger"], run.Log.Of(LogLevel.Info));
        Assert.Empty(run.Log.Of(LogLevel.Exception));
    }
}
