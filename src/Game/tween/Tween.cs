using System.Numerics;
using System.Runtime.CompilerServices;
using Veltrano.Engine;

namespace Veltrano.Tools.Tween;

/// <summary>
/// The scheduler of every animation. A caller starts a tween with one static call and gets an
/// id back, with which it can ask whether the tween still runs or stop it. Running processes sit
/// in one list advanced once per frame in start order; finished ones wait in one pool per value
/// type, so a warm scheduler allocates nothing per frame.
/// </summary>
public sealed partial class Tween : Behaviour
{
    // One scheduler per engine runtime, kept in the runtime's services; destroyed, it counts as none.
    private static Tween? m_Instance => ServiceRegistry.Current?.Find<Tween>();

    private bool m_ReadyToKill;
    // Slots of processes that left mid-pass are cleared, not removed, so the walk never skips
    // the next process; the holes are closed once the pass is over.
    private readonly List<ProcessTween?> m_ActiveTweens = new();
    private int m_TweenIdCount = 1;
    private bool m_FirstFrame = true;
    private readonly TweenQueue<ProcessTweenFloat> m_TweenFloatQueue;
    private readonly TweenQueue<ProcessTweenInt> m_TweenIntQueue;
    private readonly TweenQueue<ProcessTweenVector2> m_TweenVector2Queue;
    private readonly TweenQueue<ProcessTweenVector3> m_TweenVector3Queue;
    private readonly TweenQueue<ProcessTweenVector4> m_TweenVector4Queue;
    private readonly TweenQueue<ProcessTweenColor> m_TweenColorQueue;
    private readonly TweenQueue<ProcessTweenQuaternion> m_TweenQuaternionQueue;

    private readonly Dictionary<int, ProcessTween> _activeById = new();
    private int _holes;
    private bool _inPass;
    // the started tweens as dense arrays beside the active list, same index
    private readonly TweenLanes _lanes = new();

    public Tween()
    {
        m_TweenFloatQueue = new(this);
        m_TweenIntQueue = new(this);
        m_TweenVector2Queue = new(this);
        m_TweenVector3Queue = new(this);
        m_TweenVector4Queue = new(this);
        m_TweenColorQueue = new(this);
        m_TweenQuaternionQueue = new(this);
    }

    /// <summary>The live scheduler; reading it makes one (on a new "VeltranoTweenModule" object) when there is none.</summary>
    public static Tween instance
    {
        get
        {
            var live = m_Instance;
            if (live is not null) return live;
            var runtime = EngineRuntime.Require();
            var host = new GameObject("VeltranoTweenModule");
            live = host.AddComponent<Tween>();
            runtime.Services.Set(live);
            return live;
        }
    }

    // The scheduler if it is still alive in the current runtime, without making one.
    private static Tween? Live => m_Instance;

    /// <summary>Processes running or waiting for their delay.</summary>
    public int activeTweenCount => m_ActiveTweens.Count - _holes;

    /// <summary>Processes waiting in the pools.</summary>
    public int dormantTweenCount =>
        m_TweenFloatQueue.Count + m_TweenIntQueue.Count + m_TweenVector2Queue.Count + m_TweenVector3Queue.Count +
        m_TweenVector4Queue.Count + m_TweenColorQueue.Count + m_TweenQuaternionQueue.Count;

    public int totalTweenCount => activeTweenCount + dormantTweenCount;

    /// <summary>
    /// Lets the pools give back what a big board needed: at most <paramref name="keepPerKind"/>
    /// dormant processes stay per value type. Running tweens are not touched.
    /// </summary>
    public static void TrimPools(int keepPerKind)
    {
        if (Live is not { } live) return;
        keepPerKind = Math.Max(0, keepPerKind);
        live.m_TweenFloatQueue.Trim(keepPerKind);
        live.m_TweenIntQueue.Trim(keepPerKind);
        live.m_TweenVector2Queue.Trim(keepPerKind);
        live.m_TweenVector3Queue.Trim(keepPerKind);
        live.m_TweenVector4Queue.Trim(keepPerKind);
        live.m_TweenColorQueue.Trim(keepPerKind);
        live.m_TweenQuaternionQueue.Trim(keepPerKind);
        live._lanes.Trim(live.m_ActiveTweens.Count, keepPerKind);
    }

    /// <summary>True while the tween runs or waits for its delay (also inside its own completion action).</summary>
    public static bool TweenIsActive(int id) => Live is { } live && live._activeById.ContainsKey(id);

    /// <summary>
    /// Stops a running tween where it is; its completion action runs only when
    /// <paramref name="callCallback"/> is set. Ids that are not running are ignored.
    /// </summary>
    public static void StopTween(int id, bool callCallback = false)
    {
        if (Live is { } live && live._activeById.TryGetValue(id, out var process)) process.StopTween(callCallback);
    }

    /// <summary>Takes a finished, stopped or dropped process out of the active list and back to its pool.</summary>
    public static void Release(ProcessTween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.owner?.ReleaseOwn(tween);
    }

    private void ReleaseOwn(ProcessTween tween)
    {
        var slot = tween.activeIndex;
        if (slot >= 0)
        {
            _lanes.Leave(slot);
            m_ActiveTweens[slot] = null;
            tween.activeIndex = -1;
            _activeById.Remove(tween.activeId);
            tween.activeId = 0;
            _holes++;
            if (!_inPass && _holes > 32 && _holes * 2 > m_ActiveTweens.Count) Compact();
        }
        if (!tween.pooled) tween.pool!.Return(tween);
    }

    /// <summary>A started tween in the active list joins the dense lanes when its kind and duration allow.</summary>
    internal void OfferLanes(ProcessTween process)
    {
        if (process.activeIndex >= 0 && process.FitsLanes) process.JoinLanes(_lanes, process.activeIndex);
    }

    private void Activate(ProcessTween process, int id)
    {
        process.activeIndex = m_ActiveTweens.Count;
        process.activeId = id;
        _lanes.Ensure(m_ActiveTweens.Count + 1);
        m_ActiveTweens.Add(process);
        _activeById.Add(id, process);
        OfferLanes(process);
        // started after this frame's pass (or between frames): the next frame advances it
        GameObject.Runtime.RequestFrame();
    }

    protected override void Update()
    {
        if (m_FirstFrame)
        {
            m_FirstFrame = false;
        }
        else
        {
            // the clocks once for the whole pass; the curves of every kind first, over dense lanes
            var clock = TweenClock.Read();
            _lanes.Compute(clock.scaledNow, clock.unscaledNow);
            _inPass = true;
            try
            {
                Pass(in clock);
            }
            finally
            {
                _inPass = false;
            }
            if (_holes > 0) Compact();
        }
        // running tweens (and delayed ones counting down) move something in the next frame
        if (m_ActiveTweens.Count - _holes > 0) GameObject.Runtime.RequestFrame();
        if (m_ReadyToKill) Destroy(GameObject);
    }

    // Count is read at every step: tweens started during the pass run in it too (on the general
    // path: their slots were not computed). The handler stands outside the loop, so the dense
    // hand-over stays inlined in it; a failing update action ends its tween and the walk goes on.
    private void Pass(in TweenClock clock)
    {
        var i = 0;
        while (true)
        {
            var dense = false;
            try
            {
                for (; i < m_ActiveTweens.Count; i++)
                {
                    ref var h = ref _lanes.hand[i];
                    if (h.state == TweenLanes.Running)
                    {
                        dense = true;
                        Deliver(ref h, i);
                        dense = false;
                    }
                    else
                    {
                        m_ActiveTweens[i]?.Advance(in clock);
                    }
                }
                return;
            }
            catch (Exception) when (dense)
            {
                // quietly, unless the action already ended its tween itself
                if (m_ActiveTweens[i] is { } p && p.activeIndex == i) p.DropFailed();
                i++;
            }
        }
    }

    // the dense pass's hand-over: start + factor × shape per component, straight from the lanes
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Deliver(ref TweenLanes.Hand h, int i)
    {
        var g = h.shape;
        switch (h.kind)
        {
            case TweenValueKind.Float:
                Unsafe.As<Action<float>>(h.update)!(h.s0 + h.m0 * g);
                break;
            case TweenValueKind.Int:
                Unsafe.As<Action<int>>(h.update)!((int)MathF.Round(h.s0 + h.m0 * g, MidpointRounding.ToEven));
                break;
            default:
                DeliverVector(h.kind, h.update, h.s0 + h.m0 * g, g, i);
                break;
        }
    }

    private void DeliverVector(TweenValueKind kind, object? update, float x, float g, int i)
    {
        ref readonly var m = ref _lanes.more[i];
        switch (kind)
        {
            case TweenValueKind.Vector2:
                Unsafe.As<Action<Vector2>>(update)!(new Vector2(x, m.s1 + m.m1 * g));
                break;
            case TweenValueKind.Vector3:
                Unsafe.As<Action<Vector3>>(update)!(new Vector3(x, m.s1 + m.m1 * g, m.s2 + m.m2 * g));
                break;
            case TweenValueKind.Vector4:
                Unsafe.As<Action<Vector4>>(update)!(new Vector4(x, m.s1 + m.m1 * g, m.s2 + m.m2 * g, m.s3 + m.m3 * g));
                break;
            case TweenValueKind.Color:
                Unsafe.As<Action<Color>>(update)!(new Color(x, m.s1 + m.m1 * g, m.s2 + m.m2 * g, m.s3 + m.m3 * g));
                break;
            default:
                Unsafe.As<Action<Quaternion>>(update)!(new Quaternion(x, m.s1 + m.m1 * g, m.s2 + m.m2 * g, m.s3 + m.m3 * g));
                break;
        }
    }

    protected override void OnApplicationQuit() => m_ReadyToKill = true;

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    private void Compact()
    {
        var list = m_ActiveTweens;
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var p = list[r];
            if (p is null) continue;
            if (w != r) _lanes.Move(r, w);
            p.activeIndex = w;
            list[w++] = p;
        }
        list.RemoveRange(w, list.Count - w);
        _holes = 0;
    }

    internal interface ITweenPool
    {
        void Return(ProcessTween tween);
    }

    /// <summary>A first-in first-out pool of dormant processes of one type; never trimmed.</summary>
    public sealed class TweenQueue<T> : ITweenPool where T : ProcessTween, new()
    {
        private readonly Queue<T> m_Tweens = new();
        private readonly Tween _owner;

        internal TweenQueue(Tween owner) => _owner = owner;

        public IReadOnlyCollection<T> tweens => m_Tweens;

        internal int Count => m_Tweens.Count;

        internal void Trim(int keep)
        {
            if (m_Tweens.Count <= keep) return;
            while (m_Tweens.Count > keep) m_Tweens.Dequeue();
            m_Tweens.TrimExcess();
        }

        /// <summary>The oldest dormant process, or a fresh one (id −1) when none waits.</summary>
        public T GetTween()
        {
            if (m_Tweens.TryDequeue(out var t))
            {
                t.pooled = false;
                return t;
            }
            return new T { owner = _owner, pool = this };
        }

        void ITweenPool.Return(ProcessTween tween)
        {
            tween.Forget();
            tween.pooled = true;
            m_Tweens.Enqueue((T)tween);
        }
    }
}
