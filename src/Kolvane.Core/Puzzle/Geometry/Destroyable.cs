namespace Kolvane.Core.Puzzle;

/// <summary>What a grid holds: the grid destroys its objects when it is laid out again.</summary>
public interface Destroyable
{
    void Destroy();
}
