namespace Vantor.Engine;

/// <summary>
/// Counts changes to anything visible (transforms, visibility, materials, meshes, UI values).
/// The host redraws only when the version moved since its last frame.
/// </summary>
public static class ChangeTracker
{
    public static long Version { get; private set; }

    public static void Touch() => Version++;

    /// <summary>Stores a new value in a visible field, counting a change only when it differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
