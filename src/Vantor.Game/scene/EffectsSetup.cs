using Vantor.Engine;
using Vantor.Game.Effects;
using Vantor.Game.Shell;

namespace Vantor.Game.SceneSetup;

/// <summary>The connection line: one object, hidden until the first match.</summary>
public static class EffectsSetup
{
    public const string LineName = "Line";

    /// <summary>Warm white core in a deep orange edge: readable on every backdrop theme, on the cream tops and on the gold selection.</summary>
    public static readonly Color LineColor = new(1f, 0.98f, 0.9f);
    public static readonly Color LineGlow = new(0.9f, 0.3f, 0.04f, 0.9f);
    public const float LineWidth = 0.13f;
    public const float LineGlowWidth = 0.3f;

    public static LineControl Build(MainObjControl world)
    {
        var o = new GameObject(LineName);
        var line = o.AddComponent<LineRenderer>();
        line.Width = LineWidth;
        line.Color = LineColor;
        line.OutlineColor = LineGlow;
        line.OutlineWidth = LineGlowWidth;
        var control = o.AddComponent<LineControl>();
        control.line = line;
        o.SetActive(false);
        world.lineCtr = control;
        return control;
    }
}
