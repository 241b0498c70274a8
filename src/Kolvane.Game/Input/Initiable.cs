namespace Kolvane.Game.Input;

/// <summary>Something that can be put back into its initial state.</summary>
public interface Initiable
{
    void Init();
}
