namespace Morrowfenwick.Server.Accounts;

/// <summary>A player's account with a sign-in platform, as a registration gives it and the store keeps it.</summary>
public sealed record Registration(string OpenId, string Platform, string Game, string Name, string UnionId, string Avatar);
