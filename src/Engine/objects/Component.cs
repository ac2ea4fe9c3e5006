using System.Diagnostics.CodeAnalysis;

namespace Veltrano.Engine;

/// <summary>
/// A piece of behaviour or data attached to a game object. Every component type keeps its fields
/// (the copier remaps them) and its methods (per-frame calls are found by name, and so are delayed
/// calls) in a trimmed or ahead-of-time compiled build.
/// </summary>
[DynamicallyAccessedMembers(KeptMembers)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes CopiedMembers = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;
    internal const DynamicallyAccessedMemberTypes CalledMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    internal const DynamicallyAccessedMemberTypes KeptMembers = CopiedMembers | CalledMembers | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    internal GameObject gameObject = null!;
    internal bool awoken;

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name { get => gameObject.Name; set => gameObject.Name = value; }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>A field-by-field copy with the engine's own state reset; the copier remaps references.</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null!;
        c.awoken = false;
        c.destroyed = false;
        c.destroyQueued = false;
        c.ResetEngineState();
        return c;
    }

    private protected virtual void ResetEngineState() { }

    /// <summary>Called on a fresh copy made by <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> after its references were remapped.</summary>
    protected internal virtual void OnCopied(Component original) { }
}
