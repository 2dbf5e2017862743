/// <summary>The kind of a carried or stored item.</summary>
public enum ItemsType
{
    asphalt = 0,
}
