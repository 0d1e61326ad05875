using System.Collections;

/// <summary>The store: real-money purchases and the replay of unfinished ones.</summary>
public class StoreManager : Singleton<StoreManager>
{
    /// <summary>Replays purchases an earlier run left unfinished; none exist until the purchase centre lands.</summary>
    public IEnumerator DealUnfinishedSession()
    {
        yield break;
    }
}
