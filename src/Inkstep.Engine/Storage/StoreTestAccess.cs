using System.Runtime.CompilerServices;

// The reliability tests reach the store's write layer to make the disk refuse writes (a full disk, a read-only
// file), which a test running as root cannot bring about with file modes.
[assembly: InternalsVisibleTo("Inkstep.Reliability.Tests")]
