namespace VarnClient.View;

/// <summary>What kind of view a pooled object carries.</summary>
public enum ViewType
{
    Role = 0,
    Animal = 1,
    Bullet = 2,
    Effect = 3,
}
