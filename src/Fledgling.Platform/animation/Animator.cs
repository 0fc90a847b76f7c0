using Fledgling.Platform.Core;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this entity and its descendants: each layer is in one state
/// playing its clip, and moves to another state when a transition's parameter conditions hold (and its exit
/// time is reached). Applied by the <see cref="AnimationSystem"/> after the late updates. Parameters keep their
/// values while the animator is disabled; disabling puts every layer back in its default state.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    public AnimatorController? controller;

    /// <summary>Playback speed of every state (1 = as authored).</summary>
    public float speed = 1f;

    private readonly PoseBuffer pose = new();
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private AnimatorController? bound;
    private int[] parameters = [];
    private LayerRun[] layers = [];
    private AnimationEventDispatcher? events;
    private bool registered;

    /// <summary>The controller's clips with their names and lengths; empty without a controller.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips => controller?.AnimationClips ?? [];

    /// <summary>Name of the first layer's current state ("" without a controller).</summary>
    public string CurrentStateName => CurrentStateNameOf(0);

    /// <summary>Time in the first layer's current state as a fraction of its clip (1 = one play through).</summary>
    public float NormalizedTime
    {
        get
        {
            Bind();
            return layers.Length == 0 ? 0f : layers[0].Normalized(layers[0].Time);
        }
    }

    /// <summary>True while the first layer cross-fades between two states.</summary>
    public bool IsInTransition
    {
        get
        {
            Bind();
            return layers.Length > 0 && layers[0].Previous >= 0;
        }
    }

    // shown in state dumps as the animator stands, without binding a controller that changed since the last frame
    [Dumped]
    private Dictionary<string, object> Parameters
    {
        get
        {
            var values = new Dictionary<string, object>(parameters.Length, StringComparer.Ordinal);
            for (int i = 0; i < parameters.Length && bound != null; i++)
            {
                AnimatorParameter p = bound.Parameters[i];
                values[p.Name] = p.Type == AnimatorParameterType.Bool ? parameters[i] != 0 : parameters[i];
            }
            return values;
        }
    }

    /// <summary>Each layer's current state, first layer first (state dumps).</summary>
    [Dumped]
    private string[] CurrentStates => Array.ConvertAll(layers, run => run.Layer.States[run.Current].Name);

    public string CurrentStateNameOf(int layer)
    {
        Bind();
        return layer >= 0 && layer < layers.Length ? layers[layer].Layer.States[layers[layer].Current].Name : "";
    }

    public override void OnEnable()
    {
        Bind();
        if (registered) return;
        Engine.GetSystem<AnimationSystem>().Add(this);
        registered = true;
    }

    /// <summary>Back to the default states, so the next enabling starts fresh; a Play made before that enabling holds.</summary>
    public override void OnDisable()
    {
        foreach (LayerRun run in layers) run.Enter(run.Layer.DefaultState);
        if (!registered) return;
        Engine.GetSystem<AnimationSystem>().Remove(this);
        registered = false;
    }

    public void SetInteger(string name, int value) => SetParameter(name, AnimatorParameterType.Int, value);

    public void SetBool(string name, bool value) => SetParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public int GetInteger(string name) => GetParameter(name, AnimatorParameterType.Int);

    public bool GetBool(string name) => GetParameter(name, AnimatorParameterType.Bool) != 0;

    /// <summary>Starts the named state from time 0 on the first layer that has it (no cross-fade).</summary>
    public void Play(string stateName)
    {
        Bind();
        foreach (LayerRun run in layers)
        {
            int index = run.Layer.IndexOf(stateName);
            if (index < 0) continue;
            run.Enter(index);
            return;
        }
        if (controller == null) Report("controller", "has no controller; Play is ignored");
        else Report("state " + stateName, $"no state '{stateName}' in any layer");
    }

    void IAnimated.Advance(float deltaSeconds)
    {
        Bind();
        float dt = deltaSeconds * speed;
        foreach (LayerRun run in layers)
        {
            pose.Begin();
            run.Advance(dt, parameters, events!);
            pose.Apply();
        }
    }

    /// <summary>(Re)builds the runtime state when the controller field changed.</summary>
    private void Bind()
    {
        if (ReferenceEquals(bound, controller)) return;
        bound = controller;
        pose.Clear();
        events ??= new AnimationEventDispatcher(Entity);
        if (controller == null)
        {
            parameters = [];
            layers = [];
            return;
        }
        parameters = new int[controller.Parameters.Count];
        for (int i = 0; i < parameters.Length; i++) parameters[i] = controller.Parameters[i].DefaultValue;
        layers = new LayerRun[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRun(controller.Layers[i], Transform, pose);
    }

    private void SetParameter(string name, AnimatorParameterType type, int value)
    {
        int index = ParameterIndex(name, type);
        if (index >= 0) parameters[index] = value;
    }

    private int GetParameter(string name, AnimatorParameterType type)
    {
        int index = ParameterIndex(name, type);
        return index >= 0 ? parameters[index] : 0;
    }

    private int ParameterIndex(string name, AnimatorParameterType type)
    {
        Bind();
        if (controller == null)
        {
            Report("controller", "has no controller; parameters are ignored");
            return -1;
        }
        int index = controller.ParameterIndex(name);
        if (index < 0)
        {
            Report("parameter " + name, $"no parameter '{name}'");
            return -1;
        }
        if (controller.Parameters[index].Type != type)
        {
            Report("type " + name, $"parameter '{name}' is a {controller.Parameters[index].Type}, not a {type}");
            return -1;
        }
        return index;
    }

    /// <summary>Warns once per animator and problem.</summary>
    private void Report(string key, string message)
    {
        if (reported.Add(key)) Log.Warning($"{Entity.Name} (Animator, '{controller}'): {message}");
    }

    /// <summary>One layer's playing state, its cross-fade and its clip bindings.</summary>
    private sealed class LayerRun
    {
        private readonly ClipBinding?[] bindings;
        private bool holdFirstSample;
        private float previousTime;
        private float fadeElapsed;
        private float fadeDuration;

        public LayerRun(AnimatorLayer layer, Transform root, PoseBuffer pose)
        {
            Layer = layer;
            bindings = new ClipBinding?[layer.States.Count];
            for (int i = 0; i < bindings.Length; i++)
            {
                AnimationClip? clip = layer.States[i].Clip;
                if (clip != null) bindings[i] = new ClipBinding(clip, root, pose);
            }
            Enter(layer.DefaultState);
        }

        public AnimatorLayer Layer { get; }

        public int Current { get; private set; }

        /// <summary>Seconds played in the current state (not wrapped).</summary>
        public float Time { get; private set; }

        public int Previous { get; private set; } = -1;

        /// <summary>Starts a state at time 0, dropping any cross-fade; the next pass samples time 0.</summary>
        public void Enter(int state)
        {
            Current = state;
            Time = 0f;
            Previous = -1;
            holdFirstSample = true;
        }

        public float Normalized(float seconds, int state = -1)
        {
            AnimationClip? clip = Layer.States[state < 0 ? Current : state].Clip;
            if (clip == null || clip.LengthSeconds <= 0f) return seconds > 0f ? 1f : 0f;
            return seconds / clip.LengthSeconds;
        }

        public void Advance(float dt, int[] parameters, AnimationEventDispatcher events)
        {
            float before = Time;
            if (holdFirstSample) holdFirstSample = false;
            else Time += dt * Layer.States[Current].Speed;
            if (bindings[Current] is { } playing) events.FireBetween(playing.Clip, before, Time);

            if (Previous >= 0)
            {
                previousTime += dt * Layer.States[Previous].Speed;
                fadeElapsed += dt;
                if (fadeElapsed >= fadeDuration) Previous = -1;
            }

            AnimatorTransition? next = FindTransition(before, parameters);
            if (next != null) Begin(next);

            float weight = Previous >= 0 ? fadeElapsed / fadeDuration : 1f;
            if (Previous >= 0) Sample(Previous, previousTime, 1f - weight);
            Sample(Current, Time, weight);
        }

        private void Begin(AnimatorTransition t)
        {
            int from = Current;
            float fromTime = Time;
            Enter(t.To);
            holdFirstSample = false;
            if (t.DurationSeconds <= 0f) return;
            Previous = from;
            previousTime = fromTime;
            fadeElapsed = 0f;
            fadeDuration = t.DurationSeconds;
        }

        private void Sample(int state, float seconds, float weight)
        {
            ClipBinding? binding = bindings[state];
            if (binding == null || weight <= 0f) return;
            binding.Sample(binding.Clip.ClipTime(seconds), weight);
        }

        /// <summary>Transitions from any state first, then the current state's own, each in file order.</summary>
        private AnimatorTransition? FindTransition(float before, int[] parameters)
        {
            IReadOnlyList<AnimatorTransition> all = Layer.Transitions;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < all.Count; i++)
                {
                    AnimatorTransition t = all[i];
                    bool fromAny = t.From < 0;
                    if (pass == 0 ? !fromAny || t.To == Current : t.From != Current) continue;
                    if (Allows(t, before, parameters)) return t;
                }
            }
            return null;
        }

        private bool Allows(AnimatorTransition t, float before, int[] parameters)
        {
            IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
            for (int i = 0; i < conditions.Count; i++)
            {
                if (!conditions[i].Holds(parameters[conditions[i].Parameter])) return false;
            }
            if (t.ExitTime is not float exit) return true;
            float n0 = Normalized(before), n1 = Normalized(Time);
            AnimationClip? clip = Layer.States[Current].Clip;
            // A looping clip passes its exit time once per loop; a clip that ends stays past it.
            return clip != null && clip.Loop && clip.LengthSeconds > 0f
                ? Math.Floor(n1 - exit) > Math.Floor(n0 - exit)
                : n1 >= exit && n1 > n0;
        }
    }
}
