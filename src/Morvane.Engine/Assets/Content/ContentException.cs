namespace Morvane.Engine.Assets.Content;

/// <summary>Content that cannot be read, naming the file and the place in it.</summary>
public sealed class ContentException(string file, string place, string message)
    : Exception($"{file}: {place}: {message}")
{
    public string File { get; } = file;

    public string Place { get; } = place;

    public string Problem { get; } = message;
}
