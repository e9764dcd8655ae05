namespace VarnClient.View;

/// <summary>The view of one combatant, kept by its id while the battle shows it.</summary>
public interface INPCView : IObjectView;
