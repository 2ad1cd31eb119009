namespace Quarrin.Ratings;

/// <summary>One step of a review flow: running until the service finishes it with a result or an error.</summary>
public sealed class ReviewOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Why the step failed, or null while it runs or after it worked.</summary>
    public string? Error { get; private set; }

    /// <summary>What the step handed back (the review information of the first step).</summary>
    public object? Result { get; private set; }

    public static ReviewOperation Failed(string error)
    {
        var operation = new ReviewOperation();
        operation.Fail(error);
        return operation;
    }

    public void Succeed(object? result = null)
    {
        if (IsDone) return;
        Result = result;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = string.IsNullOrEmpty(error) ? "the review service gave no reason" : error;
        IsDone = true;
    }
}
