using Inkstep.Engine.Assets;

namespace Inkstep.Reliability.Tests.Support;

/// The shipped assets in a temp folder, with a real copy of levels/ (the level editor writes there) and the
/// rest linked, so a test may let the game write without touching the source tree.
internal sealed class AssetsCopy : IDisposable
{
    public AssetsCopy()
    {
        Root = Directory.CreateTempSubdirectory("inkstep-assets-").FullName;
        foreach (var dir in Directory.GetDirectories(Repo.Assets.Root))
        {
            var name = Path.GetFileName(dir);
            if (name == "levels") CopyFolder(dir, Path.Combine(Root, name));
            else Directory.CreateSymbolicLink(Path.Combine(Root, name), dir);
        }
        foreach (var file in Directory.GetFiles(Repo.Assets.Root)) File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
        Store = new AssetStore(Root);
    }

    public string Root { get; }

    public AssetStore Store { get; }

    /// Every file under the copy's own folders (links not followed), relative to the root.
    public IReadOnlyList<string> OwnFiles() =>
        Directory.GetFiles(Path.Combine(Root, "levels"), "*", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Root))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
