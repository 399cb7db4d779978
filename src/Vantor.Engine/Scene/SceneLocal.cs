namespace Vantor.Engine;

/// <summary>
/// A class-wide value kept by each scene: it reads and writes the value of the current scene
/// (<see cref="Scene.Current"/>), so a new scene starts from <c>default</c> and two scenes
/// never see each other's. Read with no scene, it is <c>default</c>.
/// </summary>
public sealed class SceneLocal<T>
{
    private readonly int slot = SceneLocals.NewSlot();

    public T Value
    {
        get => Scene.Ambient is { } scene ? scene.Locals.Get<T>(slot) : default!;
        set => Scene.Current.Locals.Set(slot, value);
    }
}

/// <summary>A scene's values of the <see cref="SceneLocal{T}"/>s, by slot.</summary>
internal sealed class SceneLocals
{
    private static int slots;
    private Box[] boxes = new Box[16];

    public static int NewSlot() => Interlocked.Increment(ref slots) - 1;

    public T Get<T>(int slot) => slot < boxes.Length && boxes[slot] is Box<T> box ? box.Value : default!;

    public void Set<T>(int slot, T value)
    {
        if (slot >= boxes.Length)
        {
            Array.Resize(ref boxes, Math.Max(slot + 1, boxes.Length * 2));
        }

        if (boxes[slot] is Box<T> box)
        {
            box.Value = value;
        }
        else
        {
            boxes[slot] = new Box<T> { Value = value };
        }
    }

    private abstract class Box
    {
    }

    private sealed class Box<T> : Box
    {
        public T Value = default!;
    }
}
