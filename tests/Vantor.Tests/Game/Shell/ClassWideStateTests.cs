/*
 * Checks that the game's static state belongs to the scene it runs in. Reflection walks the static
 * fields of the game assembly, and SceneLocals reads each SceneLocal holder through whichever
 * scene is current at that moment, beside the default of its type. One test compares those
 * readings while a level runs, after a second scene is created and again inside the first, so the
 * order of these steps matters. The other test refuses any static field that can be reassigned.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Vantor.Engine;
using Vantor.Engine.Services;
using Vantor.Game.Audio;
using Vantor.Game.Level;
using Vantor.Game.SceneSetup;
using Vantor.Game.Shell;
using Vantor.Headless;
using Vantor.Tests.Support;

namespace Vantor.Tests.Game.Shell;

public sealed class ClassWideStateTests
{
    private static readonly Assembly GameAssembly = typeof(MainCanvas).Assembly;

    private static IEnumerable<Type> GameTypes() =>
        GameAssembly.GetTypes().Where(t => !IsCompilerGenerated(t));

    private static bool IsCompilerGenerated(Type t)
    {
        // The mark may sit only on an enclosing type, so the walk goes outward until there is no
        // declaring type left.
        for (Type? x = t; x is not null; x = x.DeclaringType)
        {
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<FieldInfo> StaticFields(Type t) =>
        t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);

    private static List<(string Name, object? Value, object? Default)> SceneLocals()
    {
        var list = new List<(string, object?, object?)>();
        foreach (var t in GameTypes())
        {
            foreach (var f in StaticFields(t))
            {
                var ft = f.FieldType;
                // A closed type such as SceneLocal of int is matched by its open generic
                // definition, whatever its argument.
                if (!ft.IsGenericType || ft.GetGenericTypeDefinition() != typeof(SceneLocal<>))
                {
                    continue;
                }

                var holder = f.GetValue(null)!;
                var value = ft.GetProperty(nameof(SceneLocal<int>.Value))!.GetValue(holder);
                var arg = ft.GetGenericArguments()[0];
                // The cleared value is zero-initialised for a value type (0 for int) and null for
                // a reference type.
                var empty = arg.IsValueType ? Activator.CreateInstance(arg) : null;
                list.Add(($"{t.Name}.{f.Name}", value, empty));
            }
        }

        return list;
    }

    [Fact]
    public void Class_wide_values_live_on_their_scene_a_new_one_starts_cleared_and_the_first_keeps_its_own()
    {
        using var game = new HeadlessGame(SqliteStores.Open, seed: 3, options: new GameOptions { StartLevel = 9 });
        game.Frames(1);
        // Values are kept as text in reflection order, so the later comparison also needs the same
        // order.
        var running = SceneLocals().Where(l => !Equals(l.Value, l.Default)).Select(l => $"{l.Name}={l.Value}").ToList();
        Assert.True(running.Count >= 8, "values set by a running level: " + string.Join(", ", running));

        // Creating a scene makes it the current one, so the reads below no longer see the running
        // game.
        Scene.Create(ServiceSet.Build());

        var left = SceneLocals().Where(l => !Equals(l.Value, l.Default)).Select(l => $"{l.Name}={l.Value}").ToList();
        Assert.Empty(left);
        Assert.Equal(MainState.State.Home, MainState.state);
        Assert.False(MainState.allowButton);
        Assert.Empty(MatControl.textures1);
        Assert.Throws<InvalidOperationException>(() => MainCanvas.Main);
        Assert.Throws<InvalidOperationException>(() => MainObjControl.Instant);
        Assert.Throws<InvalidOperationException>(() => MainAudio.Main);

        using (game.Scene.Enter())
        {
            Assert.Equal(running, SceneLocals().Where(l => !Equals(l.Value, l.Default)).Select(l => $"{l.Name}={l.Value}"));
            Assert.Equal(MainState.State.Ingame, MainState.state);
            Assert.NotEmpty(MatControl.textures1);
            Assert.Same(game.Scene, MainCanvas.Main.GameObject.Scene);
        }
    }

    [Fact]
    public void The_game_keeps_no_class_wide_state_outside_scene_locals()
    {
        // Const and readonly fields pass. A static auto-property with a setter is caught through
        // its backing field.
        var mutable = GameTypes()
            .SelectMany(t => StaticFields(t).Where(f => !f.IsLiteral && !f.IsInitOnly).Select(f => $"{t.FullName}.{f.Name}"))
            .ToList();
        Assert.Empty(mutable);
    }
}
