namespace Quadrille.Game.Content;

/// <summary>Content that ships with the game is wrong; start-up stops and says where.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string fileName, IReadOnlyList<string> problems)
        : base($"{fileName}: {problems.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        FileName = fileName;
        Problems = problems;
    }

    public string FileName { get; }

    /// <summary>Each problem as "file:line: cell N: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }
}
