namespace Inkstep.TestSupport;

/// A fresh folder of the test's own under the system temp folder, readable by its owner only (as the game
/// wants its data folder), with a unique name so runs at the same time never share one; removed at the end.
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "inkstep-test-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp folder is harmless; a failing cleanup must not hide the test's own result.
        }
    }
}
