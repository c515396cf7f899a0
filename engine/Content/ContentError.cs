namespace Vantrel.Engine;

/// <summary>One problem in a content file: where it is (file, object path, field) and what is wrong.</summary>
public sealed record ContentError(string File, string ObjectPath, string Field, string Message)
{
    public override string ToString()
    {
        var where = File;
        if (ObjectPath.Length > 0) where += $": object '{ObjectPath}'";
        if (Field.Length > 0) where += $", field '{Field}'";
        return $"{where}: {Message}";
    }
}

/// <summary>Content that cannot be loaded; carries every problem found.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors, first: {errors[0]}")
    {
        Errors = errors;
    }

    public ContentException(ContentError error) : this(new[] { error })
    {
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
