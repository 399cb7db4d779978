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

[Collection(SceneCollection.Name)]
public sealed class ClassWideStateTests
{
    private static readonly Assembly GameAssembly = typeof(MainCanvas).Assembly;

    private static IEnumerable<Type> GameTypes() =>
        GameAssembly.GetTypes().Where(t => !IsCompilerGenerated(t));

    private static bool IsCompilerGenerated(Type t)
    {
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
                if (!ft.IsGenericType || ft.GetGenericTypeDefinition() != typeof(SceneLocal<>))
                {
                    continue;
                }

                var holder = f.GetValue(null)!;
                var value = ft.GetProperty(nameof(SceneLocal<int>.Value))!.GetValue(holder);
                var arg = ft.GetGenericArguments()[0];
                var empty = arg.IsValueType ? Activator.CreateInstance(arg) : null;
                list.Add(($"{t.Name}.{f.Name}", value, empty));
            }
        }

        return list;
    }

    [Fact]
    public void A_new_scene_starts_with_every_class_wide_value_cleared()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vantor-classwide-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new HeadlessGame(SqliteStores.Open, seed: 3, dataDir: dir, options: new GameOptions { StartLevel = 9 }))
            {
                game.Frames(1);
                Assert.Equal(MainState.State.Ingame, MainState.state);
                Assert.True(MainState.allowButton);
                Assert.NotEmpty(MatControl.textures1);
                _ = MainAudio.Main;
                var set = SceneLocals().Where(l => !Equals(l.Value, l.Default)).Select(l => l.Name).ToList();
                Assert.True(set.Count >= 8, "values set by a running level: " + string.Join(", ", set));
            }

            Scene.Create(ServiceSet.Build());

            var left = SceneLocals().Where(l => !Equals(l.Value, l.Default)).Select(l => $"{l.Name}={l.Value}").ToList();
            Assert.Empty(left);
            Assert.Equal(MainState.State.Home, MainState.state);
            Assert.False(MainState.allowButton);
            Assert.Empty(MatControl.textures1);
            Assert.Throws<InvalidOperationException>(() => MainCanvas.Main);
            Assert.Throws<InvalidOperationException>(() => MainObjControl.Instant);
            Assert.Throws<InvalidOperationException>(() => MainAudio.Main);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [Fact]
    public void The_game_keeps_no_class_wide_state_outside_scene_locals()
    {
        var mutable = GameTypes()
            .SelectMany(t => StaticFields(t).Where(f => !f.IsLiteral && !f.IsInitOnly).Select(f => $"{t.FullName}.{f.Name}"))
            .ToList();
        Assert.Empty(mutable);
    }
}
