using Vantor.Engine;
using Vantor.Game.Effects;
using Vantor.Game.Shell;

namespace Vantor.Game.SceneSetup;

/// <summary>The connection line: one object, hidden until the first match.</summary>
public static class EffectsSetup
{
    public const string LineName = "Line";

    /// <summary>Warm white core with an amber glow: readable on every backdrop theme.</summary>
    public static readonly Color LineColor = new(1f, 0.97f, 0.82f);
    public static readonly Color LineGlow = new(1f, 0.62f, 0.1f, 0.75f);

    public static LineControl Build(MainObjControl world)
    {
        var o = new GameObject(LineName);
        var line = o.AddComponent<LineRenderer>();
        line.Width = 0.12f;
        line.Color = LineColor;
        line.OutlineColor = LineGlow;
        line.OutlineWidth = 0.26f;
        var control = o.AddComponent<LineControl>();
        control.line = line;
        o.SetActive(false);
        world.lineCtr = control;
        return control;
    }
}
