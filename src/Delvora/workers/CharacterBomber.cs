namespace Delvora.Workers;

/// <summary>Walks and mines exactly like the plain worker; it comes only as a gift.</summary>
public class CharacterBomber : Character;
