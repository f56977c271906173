using System.Runtime.CompilerServices;

namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>The save files kept beside these tests, each showing one way a save can be damaged.</summary>
internal static class SaveFixtures
{
    public static string Damaged(string name, [CallerFilePath] string here = "")
        => File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", "Damaged", name));
}
