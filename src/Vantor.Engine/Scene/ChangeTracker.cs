namespace Vantor.Engine;

/// <summary>
/// A scene's count of changes to anything visible (transforms, visibility, materials, meshes,
/// UI values). The host redraws only when <see cref="Version"/> moved since its last frame.
/// Changes known to touch only the UI leave <see cref="WorldVersion"/> alone, so the host can
/// keep the 3-D picture; changes known to touch only the 3-D world leave <see cref="UiVersion"/>
/// alone, so a sliding tile does not lay the UI out again.
/// </summary>
public sealed class ChangeTracker
{
    /// <summary>Takes the changes of components not yet attached to an object: no scene shows them.</summary>
    internal static readonly ChangeTracker Unattached = new();

    /// <summary>Counts every change.</summary>
    public long Version { get; private set; }

    /// <summary>Counts every change that may alter the 3-D picture (all but the UI-only ones).</summary>
    public long WorldVersion { get; private set; }

    /// <summary>Counts every change that may alter the UI's layout or look (all but the world-only ones).</summary>
    public long UiVersion { get; private set; }

    /// <summary>A change that may show anywhere.</summary>
    public void Touch()
    {
        Version++;
        WorldVersion++;
        UiVersion++;
    }

    /// <summary>A change to the UI only.</summary>
    public void TouchUi()
    {
        Version++;
        UiVersion++;
    }

    /// <summary>A change to the 3-D world only.</summary>
    public void TouchWorld()
    {
        Version++;
        WorldVersion++;
    }

    /// <summary>A change to the UI only, or to the world only.</summary>
    public void Touch(bool uiOnly)
    {
        if (uiOnly)
        {
            TouchUi();
        }
        else
        {
            TouchWorld();
        }
    }

    /// <summary>Stores a new value in a field seen only in the 3-D world, counting a change only when it differs.</summary>
    public void SetWorld<T>(ref T field, T value) => Set(ref field, value, false);

    /// <summary>As <see cref="SetWorld{T}(ref T, T)"/>, for a field seen only in the UI.</summary>
    public void SetUi<T>(ref T field, T value) => Set(ref field, value, true);

    public void Set<T>(ref T field, T value, bool uiOnly)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Touch(uiOnly);
        }
    }
}
