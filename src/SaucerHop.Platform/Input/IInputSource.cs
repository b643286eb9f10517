namespace SaucerHop.Platform;

/// <summary>Fills the input snapshot at the start of a frame: the window or a script.</summary>
public interface IInputSource
{
    void Fill(InputSnapshot input, GameHost host);
}
