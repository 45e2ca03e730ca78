namespace Norvik;

/// <summary>The resource manager is where the scene object manager instantiates and releases its templates.</summary>
public sealed partial class ResMgr : IObjectTemplates;
