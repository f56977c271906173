namespace Quadrille.Game.Content;

/// <summary>The content files built into the game assembly.</summary>
public static class ShippedContent
{
    /// <summary>A file's text by its resource name; a missing one stops start-up, named as the file a developer opens.</summary>
    public static string Read(string resourceName, string fileName)
    {
        using var stream = typeof(ShippedContent).Assembly.GetManifestResourceStream(resourceName)
                           ?? throw new ContentException(fileName, [$"{fileName}: the file is missing from the game"]);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
