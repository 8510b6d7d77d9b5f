namespace Ringfall.Game.Content;

/// <summary>A file under content/ that is missing or holds a value the game cannot use; the message names the file and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem)
        : base(field is null or "" or "$" ? $"{file}: {problem}" : $"{file}, field {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    public ContentException()
        : this("content", null, "could not be read")
    {
    }

    public ContentException(string message)
        : this("content", null, message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "content";
        Problem = message;
    }

    public string File { get; } = "content";
    public string? Field { get; }
    public string Problem { get; } = "";
}
