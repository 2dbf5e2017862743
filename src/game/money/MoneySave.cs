
/// <summary>Keeps a balance under the fixed key "MoneyCount", apart from the wallet's own slot. Main thread only.</summary>
public sealed class MoneySave : Component
{
    private const string Key = "MoneyCount";

    public void SaveMoney(int moneyCount) => Context.Store.SetInt(Key, moneyCount);

    /// <summary>The stored balance; false, with 0, when nothing (-1) is stored.</summary>
    public bool LoadMoney(out int amount)
    {
        int stored = Context.Store.GetInt(Key, -1);
        if (stored == -1)
        {
            amount = 0;
            return false;
        }
        amount = stored;
        return true;
    }
}
