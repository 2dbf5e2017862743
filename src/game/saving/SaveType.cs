/// <summary>The category of a saved value; the save settings switch each category on or off.</summary>
public enum SaveType
{
    Default = 0,
    Buys = 1,
    BuysWithProgress = 2,
    Tutorial = 3,
    Level = 4,
    Money = 5,
    Roads = 6,
}
