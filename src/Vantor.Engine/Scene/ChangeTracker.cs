namespace Vantor.Engine;

/// <summary>
/// Counts changes to anything visible (transforms, visibility, materials, meshes, UI values).
/// The host redraws only when the version moved since its last frame. Changes known to touch
/// only the UI leave <see cref="WorldVersion"/> alone, so the host can keep the 3-D picture.
/// </summary>
public static class ChangeTracker
{
    public static long Version { get; private set; }

    /// <summary>Counts every change that may alter the 3-D picture (all but the UI-only ones).</summary>
    public static long WorldVersion { get; private set; }

    public static void Touch()
    {
        Version++;
        WorldVersion++;
    }

    /// <summary>A change to the UI only.</summary>
    public static void TouchUi() => Version++;

    /// <summary>A change to the UI only, or to anything when <paramref name="uiOnly"/> is false.</summary>
    public static void Touch(bool uiOnly)
    {
        if (uiOnly)
        {
            TouchUi();
        }
        else
        {
            Touch();
        }
    }

    /// <summary>Stores a new value in a visible field, counting a change only when it differs.</summary>
    public static void Set<T>(ref T field, T value) => Set(ref field, value, false);

    /// <summary>As <see cref="Set{T}(ref T, T)"/>, for a field seen only in the UI.</summary>
    public static void SetUi<T>(ref T field, T value) => Set(ref field, value, true);

    public static void Set<T>(ref T field, T value, bool uiOnly)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Touch(uiOnly);
        }
    }
}
