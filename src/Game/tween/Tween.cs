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
            var runtime = EngineRuntime.Require();
            var live = runtime.Services.Find<Tween>();
            if (live is not null) return live;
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
            m_ActiveTweens[slot] = null;
            tween.activeIndex = -1;
            _activeById.Remove(tween.activeId);
            tween.activeId = 0;
            _holes++;
            if (!_inPass && _holes > 32 && _holes * 2 > m_ActiveTweens.Count) Compact();
        }
        if (!tween.pooled) tween.pool!.Return(tween);
    }

    private void Activate(ProcessTween process, int id)
    {
        process.activeIndex = m_ActiveTweens.Count;
        process.activeId = id;
        m_ActiveTweens.Add(process);
        _activeById.Add(id, process);
    }

    protected override void Update()
    {
        if (m_FirstFrame)
        {
            m_FirstFrame = false;
        }
        else
        {
            _inPass = true;
            try
            {
                // Count is read at every step: tweens started during the pass run in it too
                for (var i = 0; i < m_ActiveTweens.Count; i++) m_ActiveTweens[i]?.UpdateTween();
            }
            finally
            {
                _inPass = false;
            }
            if (_holes > 0) Compact();
        }
        if (m_ReadyToKill) Destroy(GameObject);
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
