/*
 * Checks which clip the player's sound manager plays for landings, damage, death, jumps, slides
 * and footsteps, and what it logs when its setup is incomplete. Most tests build a Body, which
 * attaches an audio source and a set of named silent clips to a player rig, then raise an event or
 * call the manager. They read the last clip's name and the number of playing voices. Voices add up
 * within a test because the clips outlast it.
 */
using Fledgling.Combat;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Core;
using Fledgling.Tests.Player;

namespace Fledgling.Tests.Combat;

public sealed class SFXManagerTests
{
    [Theory]
    [InlineData(1f, null)]          // exactly 1 m lands silently
    [InlineData(1.01f, "land")]
    [InlineData(6f, "land")]
    public void A_landing_sounds_only_after_a_fall_of_more_than_a_metre(float height, string? clip)
    {
        using var body = new Body();

        // Raising the event directly passes an exact fall height, which a simulated drop could not
        // promise at the 1 m limit.
        body.Rig.Collisions.onFall.Invoke(height);

        Assert.Equal(clip, body.Sfx.LastPlayed?.Name);
        Assert.Equal(clip == null ? 0 : 1, body.Source.PlayingVoiceCount);
    }

    [Fact]
    public void Fatal_damage_plays_one_damage_clip_then_one_death_clip()
    {
        using var body = new Body();
        body.Rig.Health.Damage(40);
        Assert.Equal(("damaged", 1), (body.Sfx.LastPlayed?.Name, body.Source.PlayingVoiceCount));

        body.Rig.Health.Damage(60);

        // The count is cumulative: one voice from the first hit, then a damage clip and a death
        // clip from the fatal one, 1 + 2 = 3.
        Assert.Equal(("death", 3), (body.Sfx.LastPlayed?.Name, body.Source.PlayingVoiceCount));
        body.Rig.Health.Damage(5);   // the dead make no sound
        Assert.Equal(3, body.Source.PlayingVoiceCount);
    }

    [Fact]
    public void A_jump_and_a_slide_start_play_their_sounds()
    {
        using var body = new Body();
        body.Rig.Hub.JumpInputDown();
        // The jump key only registers input; the step acts on it.
        body.Rig.Step();
        Assert.Equal("jump", body.Sfx.LastPlayed?.Name);

        body.Rig.Sliding.OnSlide.Invoke();
        Assert.Equal("slide", body.Sfx.LastPlayed?.Name);
    }

    [Fact]
    public void Repeated_footsteps_pick_among_every_clip_of_their_kind()
    {
        using var body = new Body();
        // A fixed seed repeats the same picks on each run, so the test cannot fail by chance.
        body.Rig.Run.Engine.Random = new Random(7);
        var walks = new HashSet<string>();
        var runs = new HashSet<string>();

        for (int i = 0; i < 40; i++)
        {
            body.Sfx.PlayWalkSFX();
            walks.Add(body.Sfx.LastPlayed!.Name);
            body.Sfx.PlayRunSFX();
            runs.Add(body.Sfx.LastPlayed!.Name);
        }

        // A HashSet promises no order, so the names are sorted before comparing.
        Assert.Equal(["walk-1", "walk-2", "walk-3"], walks.Order());
        Assert.Equal(["run-1", "run-2"], runs.Order());
    }

    [Fact]
    public void An_empty_list_is_reported_once_and_plays_nothing()
    {
        using var body = new Body(set => set.landSFX.Clear());

        body.Rig.Collisions.onFall.Invoke(3f);

        Assert.Null(body.Sfx.LastPlayed);
        // Single also fails on a second warning, which is how "once" is checked.
        Assert.Contains("has no clips in landSFX; those sounds play nothing", Assert.Single(body.Rig.Run.Log.Warnings));
    }

    [Fact]
    public void Without_a_source_or_a_health_manager_the_manager_says_so_and_stays_quiet()
    {
        using var run = new HeadlessRun();
        SFXManager sfx = run.Spawn("Ghost").AddComponent<SFXManager>();
        sfx.playerSFX = Body.Set();
        run.Step();

        sfx.PlayWalkSFX();

        Assert.Null(sfx.LastPlayed);
        // Collection demands exactly these three warnings in this order, so another warning or a
        // reordering of the checks fails here.
        Assert.Collection(run.Log.Warnings,
            w => Assert.Contains("no audioSource set", w),
            w => Assert.Contains("no PlayerController on the entity", w),
            w => Assert.Contains("no HealthManager on the entity", w));
    }

    /// <summary>The player rig with a voice and a sound set of silent clips named after their kind.</summary>
    private sealed class Body : IDisposable
    {
        public Body(Action<PlayerSFX>? change = null)
        {
            // Locals carry the components out of the callback, because get-only properties cannot
            // be assigned inside a lambda. The rig runs the callback while it is being
            // constructed, so both are set before they are copied below.
            SFXManager sfx = null!;
            AudioSource source = null!;
            Rig = new PlayerRig(extra: player =>
            {
                source = player.AddComponent<AudioSource>();
                sfx = player.AddComponent<SFXManager>();
                sfx.audioSource = source;
                sfx.playerSFX = Set();
                // The change is made before the first step, so the manager starts with the altered
                // set.
                change?.Invoke(sfx.playerSFX);
            });
            (Sfx, Source) = (sfx, source);
            Rig.Step();
        }

        public PlayerRig Rig { get; }
        public SFXManager Sfx { get; }
        public AudioSource Source { get; }

        /// <summary>
        /// Each call builds new lists, so a test that clears one leaves the others' sets intact.
        /// </summary>
        public static PlayerSFX Set()
        {
            var set = new PlayerSFX();
            set.walkSFX.AddRange([Clip("walk-1"), Clip("walk-2"), Clip("walk-3")]);
            set.runSFX.AddRange([Clip("run-1"), Clip("run-2")]);
            set.jumpSFX.Add(Clip("jump"));
            set.landSFX.Add(Clip("land"));
            set.slideSFX.Add(Clip("slide"));
            set.deathSFX.Add(Clip("death"));
            set.damagedSFX.Add(Clip("damaged"));
            return set;
        }

        // long enough to still be sounding when a test counts voices
        private static AudioClip Clip(string name) => AudioClip.Silent(name, 10f);

        public void Dispose() => Rig.Dispose();
    }
}
