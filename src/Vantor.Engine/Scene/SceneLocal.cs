namespace Vantor.Engine;

/// <summary>
/// A class-wide value that belongs to one scene: it reads as <c>default</c> again once a new
/// scene is created, without any reset call.
/// </summary>
public sealed class SceneLocal<T>
{
    private T value = default!;
    private long generation = -1;

    public T Value
    {
        get
        {
            if (generation != Scene.Generation)
            {
                // Drop what an old scene left, so it can be collected.
                value = default!;
                generation = -1;
            }

            return value;
        }

        set
        {
            this.value = value;
            generation = Scene.Generation;
        }
    }
}
