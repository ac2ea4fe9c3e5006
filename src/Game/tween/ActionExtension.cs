namespace Veltrano.Tools.Tween;

public static class ActionExtension
{
    /// <summary>Calls the action if it is set.</summary>
    public static void InvokeIfNotNull(this Action? action) => action?.Invoke();

    /// <summary>Calls the one-argument action with <paramref name="parameter"/> if it is set.</summary>
    public static void InvokeIfNotNull<T>(this Action<T>? action, T parameter) => action?.Invoke(parameter);
}
