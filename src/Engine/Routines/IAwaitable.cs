namespace MakiKitchen.Engine;

/// <summary>Anything a routine can <c>yield return</c> to wait for: it resumes once IsDone is true.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
