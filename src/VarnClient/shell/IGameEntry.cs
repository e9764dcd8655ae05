namespace VarnClient.Manager;

/// <summary>
/// The start-up driver as the login screen sees it: what hands the game to the scripts once the player enters. The
/// login screen finds it as the manager registered under "GameManager".
/// </summary>
public interface IGameEntry
{
    /// <summary>Closes the login screen and starts the scripts' game.</summary>
    void CallLuaInit();
}
