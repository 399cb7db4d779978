using Vantor.Engine;

namespace Vantor.Game.SceneSetup;

/// <summary>The screens' icons.</summary>
public static class UiArt
{
    public static Texture? Icon(string name) => null;
}
