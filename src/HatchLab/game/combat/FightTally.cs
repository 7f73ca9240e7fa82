namespace HatchLab.Combat;

/// <summary>What would most likely have won a lost fight; each names its line on the lose card.</summary>
public enum LoseAdvice
{
    /// <summary>Fewer creatures than enemies, with room left in the queue.</summary>
    MoreCreatures,
    /// <summary>As many creatures as enemies or more, and still beaten.</summary>
    BetterRecipe,
    /// <summary>The queue was full and can still be made bigger.</summary>
    BiggerQueue,
}

/// <summary>
/// What one fight came to, for the result cards: the lineup when it started, whether the queue was full then, and the
/// coins the fallen enemies dropped for the worker.
/// </summary>
public sealed class FightTally
{
    public int creaturesLinedUp;
    public int enemiesLinedUp;
    public bool queueWasFull;
    public bool queueCanGrow;
    /// <summary>Money the enemies dropped in this fight (coins of <see cref="Players.Character.MONEY_VALUE"/>).</summary>
    public int moneyEarned;

    /// <summary>A fight is set up: nothing is earned yet.</summary>
    public void Reset()
    {
        creaturesLinedUp = enemiesLinedUp = moneyEarned = 0;
        queueWasFull = queueCanGrow = false;
    }

    /// <summary>The fight starts with these two sides.</summary>
    public void LineUp(int creatures, int enemies, bool queueFull, bool canGrow)
    {
        creaturesLinedUp = creatures;
        enemiesLinedUp = enemies;
        queueWasFull = queueFull;
        queueCanGrow = canGrow;
    }

    /// <summary>
    /// A full queue that can grow is the first thing to mend (more creatures would not fit); then numbers; a side at
    /// least as large as the enemies' that still lost needs stronger creatures.
    /// </summary>
    public LoseAdvice Advice
    {
        get
        {
            if (queueWasFull && queueCanGrow) return LoseAdvice.BiggerQueue;
            if (creaturesLinedUp < enemiesLinedUp && !queueWasFull) return LoseAdvice.MoreCreatures;
            return LoseAdvice.BetterRecipe;
        }
    }
}
