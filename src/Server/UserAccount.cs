namespace Morrowfenwick.Server;

/// <summary>A player's account as the sign-in answer shows it.</summary>
public sealed record UserAccount(string UserId, string Name, long Money);
