/// <summary>
/// One round-trip average per player: a larger sample replaces the average at once, a smaller one
/// pulls it down by a tenth of the gap, so a spike is felt at once and forgotten slowly.
/// </summary>
public class RollingAverage
{
    public int[] playerAverages;
    public int[] currentValues;

    public RollingAverage(int numberOfPlayers, int initialValue)
    {
        playerAverages = new int[numberOfPlayers];
        currentValues = new int[numberOfPlayers];
        for (int i = 0; i < numberOfPlayers; i++)
        {
            playerAverages[i] = initialValue;
            currentValues[i] = initialValue;
        }
    }

    public void Add(int newValue, int playerID)
    {
        if (playerAverages[playerID] < newValue)
        {
            playerAverages[playerID] = newValue;
        }
        else
        {
            // 64-bit so that nine times a large average cannot wrap; the quotient fits again.
            playerAverages[playerID] = (int)((newValue + 9L * playerAverages[playerID]) / 10);
        }
        currentValues[playerID] = newValue;
    }

    /// <summary>The largest average; the smallest int when there are no players.</summary>
    public int GetMax()
    {
        int max = int.MinValue;
        foreach (int average in playerAverages)
        {
            if (average > max)
            {
                max = average;
            }
        }
        return max;
    }
}
