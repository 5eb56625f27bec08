using System.Reflection;
using Wristcade.Content.Demo;
using Wristcade.Engine;

namespace Wristcade.Desktop;

/// <summary>
/// Which scene a front end builds. The game's builders live in Content
/// (<c>Wristcade.Content.ActionFrontEnd.Build(Engine)</c>, <c>Wristcade.Content.GolfFrontEnd.Build(Engine)</c>);
/// until one exists its front end shows the demo scene. To call a builder directly, replace its
/// entry in <see cref="Builders"/> with e.g. <c>["action"] = ActionFrontEnd.Build</c>.
/// </summary>
static class FrontEnds
{
    static readonly Dictionary<string, Action<Engine.Engine>?> Builders = new()
    {
        ["action"] = Find("Wristcade.Content.ActionFrontEnd"),
        ["golf"] = Find("Wristcade.Content.GolfFrontEnd"),
        ["demo"] = DemoScene.Build,
    };

    public static void Build(Engine.Engine engine, string frontEnd)
    {
        if (Builders.TryGetValue(frontEnd, out var build) && build != null)
        {
            build(engine);
            return;
        }
        engine.Log.Info($"front end {frontEnd} is not built yet: showing the demo scene");
        DemoScene.Build(engine);
    }

    static Action<Engine.Engine>? Find(string typeName)
    {
        var type = typeof(DemoScene).Assembly.GetType(typeName);
        var m = type?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(Engine.Engine)]);
        return m == null ? null : m.CreateDelegate<Action<Engine.Engine>>();
    }
}
