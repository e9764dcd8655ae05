namespace VarnClient.Logic;

/// <summary>Marks the objects of the battle logic, which know nothing of scenes or drawing.</summary>
public interface ILogicObject
{
}
