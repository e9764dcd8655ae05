namespace Morrowfenwick.Sdk.SignIn;

/// <summary>The signed-in player as the sign-in service knows them: a display name, a picture address and two identities.</summary>
#pragma warning disable IDE1006 // the field names the services use
public sealed record Profile(string name, string avatar, string openid, string unionid);
#pragma warning restore IDE1006
