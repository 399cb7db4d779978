using Vantor.Engine;
using Vantor.Game.Screens;

namespace Vantor.Game.SceneSetup;

/// <summary>The five colour themes of the backdrop, the tile faces and the HUD buttons.</summary>
public static class ThemeValues
{
    public static void Apply(InGameScript hud)
    {
        hud.cFront = [new(0.93f, 0.55f, 0.35f), new(0.3f, 0.6f, 0.9f), new(0.4f, 0.75f, 0.45f), new(0.7f, 0.45f, 0.85f), new(0.9f, 0.75f, 0.3f)];
        hud.cLeft = [new(0.35f, 0.2f, 0.45f), new(0.1f, 0.2f, 0.4f), new(0.1f, 0.3f, 0.25f), new(0.25f, 0.15f, 0.4f), new(0.4f, 0.25f, 0.1f)];
        hud.cMidle = [new(0.65f, 0.35f, 0.45f), new(0.2f, 0.4f, 0.65f), new(0.25f, 0.5f, 0.35f), new(0.45f, 0.3f, 0.65f), new(0.65f, 0.5f, 0.2f)];
    }
}
