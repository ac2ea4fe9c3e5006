using System.Diagnostics.CodeAnalysis;

namespace Veltrano.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed
/// object stays a valid C# reference; <see cref="IsDestroyed"/> (or <see cref="EngineObjectExtensions.IsAlive"/>)
/// tells whether it is still usable.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the engine has destroyed the object (at the end of the frame of the request).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    /// <summary>
    /// Destroys a game object (with its hierarchy) or a component at the end of the frame, or after
    /// <paramref name="delay"/> seconds of game time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.Require().lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Copies a template object (or the object of a component) with its whole hierarchy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => EngineRuntime.Require().copier.Instantiate(original, parent);

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = EngineRuntime.Require().copier.Instantiate(original, parent, position, rotation);
        return copy;
    }

    /// <summary>The first component of a type in the loaded scenes, or none.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Require().scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of a type in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Require().scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>Keeps a root object (or the root of a component's object) alive across scene unloads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => EngineRuntime.Require().scenes.DontDestroyOnLoad(obj);

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}

/// <summary>
/// A reference type held by a component that belongs to it alone: copying the component's object
/// copies it too, with references into the copied hierarchy remapped.
/// </summary>
public interface IDeepCopy
{
    object DeepCopy(ObjectRemapper remap);
}

/// <summary>
/// A component type that remaps its own fields when its object is copied, in place of the
/// copier's walk over every field through reflection (a board copies one template ten thousand
/// times). <see cref="RemapFields"/> passes every field that can hold a reference through the
/// remapper. It serves the copies of exactly <see cref="RemapsFieldsOf"/>: a derived type, whose
/// fields it does not know, is copied field by field.
/// </summary>
public interface IRemapsOwnFields
{
    /// <summary>The type whose fields <see cref="RemapFields"/> covers.</summary>
    Type RemapsFieldsOf { get; }

    /// <summary>Called on the copy: every reference field replaced by <c>map.Remap(field)</c>.</summary>
    void RemapFields(ObjectRemapper map);
}
