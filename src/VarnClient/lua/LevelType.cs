namespace VarnClient.Data;

/// <summary>The game's levels; each value's name is also the name of its scene.</summary>
public enum LevelType
{
    Init = 0,
    Login = 1,
    Loader = 2,
    Main = 3,
    Battle = 4,
}
