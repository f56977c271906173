using System.Runtime.CompilerServices;

namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>The save files kept beside these tests, each showing one way a save can be damaged.</summary>
internal static class SaveFixtures
{
    public static string Damaged(string name) => Text(Path.Combine("Damaged", name));

    /// <summary>A fixture by its path under the fixture folder, such as the fresh "default-save.json".</summary>
    public static string Text(string name) => File.ReadAllText(Path.Combine(Folder(), "Fixtures", name));

    private static string Folder([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}
