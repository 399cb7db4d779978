namespace Vantor.Engine;

/// <summary>
/// Counts changes to anything visible (transforms, visibility, materials, meshes, UI values).
/// The host redraws only when the version moved since its last frame.
/// </summary>
public static class ChangeTracker
{
    public static long Version { get; private set; }

    public static void Touch() => Version++;
}
