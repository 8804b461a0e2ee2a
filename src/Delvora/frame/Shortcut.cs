namespace Delvora.Frame;

/// <summary>Marks an object of the scene; no behaviour of its own.</summary>
public class Shortcut : OMBehaviour;
