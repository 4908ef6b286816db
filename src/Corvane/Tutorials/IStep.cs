namespace Corvane.Tutorials;

/// <summary>A marker for step types.</summary>
public interface IStep
{
}
