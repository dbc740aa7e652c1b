using TwistEndings.Runtime.Logging;

namespace TwistEndings.Runtime.SceneData;

/// <summary>
/// One problem found in a scene-data file, printed as <c>file:line (pointer) object=id: message</c>, always on
/// one line: line breaks and other control characters that the file's own text brings in are escaped.
/// <see cref="Pointer"/> is a JSON pointer into the file ("/objects/0/components/1/Color").
/// </summary>
public sealed record SceneDataError(string File, int Line, string Pointer, string? ObjectId, string Message)
{
    public override string ToString() => LogText.Escape(
        ObjectId == null
            ? $"{File}:{Line} ({Pointer}): {Message}"
            : $"{File}:{Line} ({Pointer}) object={ObjectId}: {Message}");
}

/// <summary>A file (or a build from it) failed: it carries every error found, not just the first.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(IReadOnlyList<SceneDataError> errors)
        : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<SceneDataError> Errors { get; }

    private static string Describe(IReadOnlyList<SceneDataError> errors) =>
        errors.Count == 1
            ? errors[0].ToString()
            : $"{errors.Count} scene-data errors:" + Environment.NewLine + string.Join(Environment.NewLine, errors);
}
