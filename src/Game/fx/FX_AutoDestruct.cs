using System.Collections;
using Veltrano.Engine;

namespace Veltrano.Quorvex;

/// <summary>
/// Removes a one-shot particle effect once all its particles (its child systems' included) have
/// died and nothing more will be emitted, or only switches the object off with
/// <see cref="OnlyDeactivate"/> so the effect can be reused. Checked every half second of game
/// time from each enabling; an object without a particle system is left alone.
/// </summary>
public sealed class FX_AutoDestruct : Behaviour
{
    public const float CheckInterval = 0.5f;

    public bool OnlyDeactivate;

    private Routine? _watch;

    protected override void OnEnable()
    {
        // a disabled component's routine is not stopped by the engine: one watch per enabling
        StopRoutine(_watch);
        _watch = StartRoutine(CheckIfAlive());
    }

    protected override void OnDisable()
    {
        StopRoutine(_watch);
        _watch = null;
    }

    private IEnumerator CheckIfAlive()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps is null) yield break;
        var wait = new WaitForSeconds(CheckInterval);
        while (true)
        {
            yield return wait;
            if (ps.IsDestroyed) yield break;
            if (ps.IsAlive(true)) continue;
            _watch = null;
            if (OnlyDeactivate) GameObject.SetActive(false);
            else Destroy(GameObject);
            yield break;
        }
    }
}
