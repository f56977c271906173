using System.Runtime;
using System.Runtime.CompilerServices;

namespace Quadrille.Desktop.Host;

/// <summary>
/// The runtime's record of what it compiled while the game started, kept in the data folder: the next start compiles
/// those methods ahead on another core while the window opens and the warm-up game plays, which takes about a quarter
/// off a build compiled on the player's machine. A native build has nothing to compile; a record that does not match
/// the program (another version) is passed over by the runtime.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDirectory)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            ProfileOptimization.SetProfileRoot(dataDirectory);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the record the game starts as it would the first time.
        }
    }
}
