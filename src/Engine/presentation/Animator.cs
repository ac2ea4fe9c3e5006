using System.Numerics;

namespace Veltrano.Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// An authored animation: keyframed tracks on objects found by path below the animated object
/// ("" is the object itself, "a/b" a descendant). Values between keys are interpolated linearly;
/// active-state tracks switch at their keys.
/// </summary>
public sealed class AnimationClip
{
    internal enum Kind { Scale, Position, Color, Alpha, Active, AngleZ }

    internal sealed class Track
    {
        public required string Path;
        public required Kind Kind;
        public required float[] Times;
        public required Vector4[] Values;
    }

    internal readonly List<Track> tracks = new();

    public AnimationClip(string name = "") => Name = name;

    public string Name { get; set; }
    public bool Loop { get; set; }
    /// <summary>The time of the last key.</summary>
    public float Length { get; private set; }

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Add(path, Kind.Scale, keys.Select(k => (k.Time, new Vector4(k.Value, 0))));
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Add(path, Kind.Position, keys.Select(k => (k.Time, new Vector4(k.Value, 0))));
    public AnimationClip AngleZ(string path, params (float Time, float Degrees)[] keys) => Add(path, Kind.AngleZ, keys.Select(k => (k.Time, new Vector4(k.Degrees, 0, 0, 0))));
    /// <summary>The colour of the object's graphic or sprite renderer.</summary>
    public AnimationClip Color(string path, params (float Time, Color Value)[] keys) => Add(path, Kind.Color, keys.Select(k => (k.Time, k.Value.ToVector4())));
    /// <summary>Only the alpha of the object's graphic or sprite renderer.</summary>
    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) => Add(path, Kind.Alpha, keys.Select(k => (k.Time, new Vector4(k.Value, 0, 0, 0))));
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) => Add(path, Kind.Active, keys.Select(k => (k.Time, new Vector4(k.Value ? 1 : 0, 0, 0, 0))));

    private AnimationClip Add(string path, Kind kind, IEnumerable<(float Time, Vector4 Value)> keys)
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0) throw new ArgumentException("a track needs at least one key");
        tracks.Add(new Track { Path = path, Kind = kind, Times = sorted.Select(k => k.Time).ToArray(), Values = sorted.Select(k => k.Value).ToArray() });
        Length = MathF.Max(Length, sorted[^1].Time);
        return this;
    }

    /// <summary>Applies the clip at <paramref name="time"/> seconds to the hierarchy below <paramref name="root"/>.</summary>
    public void Sample(Transform root, float time)
    {
        foreach (var tr in tracks)
        {
            var target = tr.Path.Length == 0 ? root : root.Find(tr.Path);
            if (target is null || target.destroyed) continue;
            var v = Evaluate(tr, time);
            switch (tr.Kind)
            {
                case Kind.Scale: target.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case Kind.Position: target.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case Kind.AngleZ: target.LocalAngleZ = v.X; break;
                case Kind.Active: if (target.gameObject.activeSelf != (v.X >= 0.5f)) target.gameObject.SetActive(v.X >= 0.5f); break;
                case Kind.Color: SetColor(target, v, alphaOnly: false); break;
                case Kind.Alpha: SetColor(target, v, alphaOnly: true); break;
            }
        }
    }

    // no closure over the sampled value: a clip is sampled every frame and allocates nothing
    private static void SetColor(Transform t, Vector4 v, bool alphaOnly)
    {
        if (t.gameObject.GetComponent<Graphic>() is { } g) g.Color = alphaOnly ? g.Color.WithAlpha(v.X) : Engine.Color.FromVector4(v);
        else if (t.gameObject.GetComponent<SpriteRenderer>() is { } s) s.Color = alphaOnly ? s.Color.WithAlpha(v.X) : Engine.Color.FromVector4(v);
    }

    private static Vector4 Evaluate(Track tr, float time)
    {
        var ts = tr.Times;
        if (time <= ts[0]) return tr.Values[0];
        if (time >= ts[^1]) return tr.Values[^1];
        var i = Array.BinarySearch(ts, time);
        if (i >= 0) return tr.Values[i];
        i = ~i;
        if (tr.Kind == Kind.Active) return tr.Values[i - 1];
        var k = (time - ts[i - 1]) / (ts[i] - ts[i - 1]);
        return Vector4.Lerp(tr.Values[i - 1], tr.Values[i], k);
    }
}

/// <summary>States (each playing a clip) and the transitions between them.</summary>
public sealed class AnimatorController
{
    internal readonly Dictionary<string, (AnimationClip Clip, float Speed)> states = new(StringComparer.Ordinal);
    internal readonly List<(string? From, string To, string? Trigger)> transitions = new();

    public string? DefaultState { get; set; }

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        states[name] = (clip, speed);
        DefaultState ??= name;
        return this;
    }

    /// <summary>From any state (or from <paramref name="from"/>) to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController OnTrigger(string trigger, string to, string? from = null)
    {
        transitions.Add((from, to, trigger));
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when the clip of <paramref name="from"/> has played once.</summary>
    public AnimatorController AfterEnd(string from, string to)
    {
        transitions.Add((from, to, null));
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: named triggers switch
/// states (a trigger stays set until a transition uses it or it is reset). It advances on game
/// time, or on real time with <see cref="AnimatorUpdateMode.UnscaledTime"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private string? _state;
    private float _time;
    private bool _ended;

    private AnimatorController? _controller;

    /// <summary>The states to play; setting one on a live animator enters its default state at once.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            if (enabledLive) OnEnable();
        }
    }
    public AnimatorUpdateMode UpdateMode { get; set; }
    public float Speed { get; set; } = 1f;

    public string? CurrentState => _state;
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string state)
    {
        if (Controller is null || !Controller.HasState(state)) { EngineLog.Warning($"Animator on \"{Name}\" has no state \"{state}\"."); return; }
        Enter(state);
        Sample();
    }

    protected internal override void OnEnable()
    {
        if (_state is null && Controller?.DefaultState is { } d && Controller.HasState(d)) { Enter(d); Sample(); }
    }

    protected internal override void Update()
    {
        if (Controller is null) return;
        if (_state is null && Controller.DefaultState is { } d && Controller.HasState(d)) Enter(d);
        if (_state is null) return;
        var dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;

        TakeTransition();

        var (clip, speed) = Controller.states[_state];
        _time += dt * speed;
        if (!clip.Loop && _time >= clip.Length)
        {
            _time = clip.Length;
            if (!_ended)
            {
                _ended = true;
                Sample();
                foreach (var (from, to, trigger) in Controller.transitions)
                    if (trigger is null && from == _state && Controller.HasState(to)) { Enter(to); break; }
            }
        }
        else if (clip.Loop && clip.Length > 0) _time %= clip.Length;
        Sample();
        // a clip still playing (or a looping one) moves something in the next frame too
        if (!_ended || clip.Loop) GameObject.Runtime.RequestFrame();
    }

    private void TakeTransition()
    {
        if (_triggers.Count == 0) return;
        foreach (var (from, to, trigger) in Controller!.transitions)
        {
            if (trigger is null || !_triggers.Contains(trigger)) continue;
            if (from is not null && from != _state) continue;
            if (!Controller.HasState(to)) continue;
            _triggers.Remove(trigger);
            Enter(to);
            return;
        }
    }

    private void Enter(string state)
    {
        _state = state;
        _time = 0;
        _ended = false;
    }

    private void Sample()
    {
        if (_state is null || Controller is null) return;
        Controller.states[_state].Clip.Sample(Transform, _time);
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        _state = null;
        _time = 0;
        _triggers = new HashSet<string>(_triggers, StringComparer.Ordinal);
    }
}
