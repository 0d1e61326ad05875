namespace Tennis;

/// <summary>A logic state's own values saved with a match snapshot.</summary>
public class CharacterStateSnapData
{
}
