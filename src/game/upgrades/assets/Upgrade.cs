
/// <summary>A settings asset carrying one price. Kept for content that names it; no kind of it is read by the game.</summary>
public abstract class Upgrade : Asset
{
    public int Price;
}
