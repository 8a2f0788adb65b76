using System.Text;

namespace Inkstep.Engine.Objects;

/// Where an object is, for a log line: its scene and the names from its root down ("Puzzle: Canvas/Panel/Next").
public static class ObjectPath
{
    public static string Of(GameObject? go)
    {
        if (go is null) return "(no object)";
        var names = new List<string>(8);
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        var path = new StringBuilder();
        if (go.Scene is { } scene) path.Append(scene.Name).Append(": ");
        path.AppendJoin('/', names);
        return path.ToString();
    }

    /// The object's path with the kind of call made on one of its components ("… (PenMover.Update)").
    public static string Of(Component? component, string call) =>
        component is null ? call : $"{Of(component.GameObject)} ({component.GetType().Name}.{call})";
}
