namespace Engine;

/// <summary>A component told when its node gains or loses the keyboard focus of the event system.</summary>
public interface IFocusHandler
{
    void OnFocusGained();

    void OnFocusLost();
}
