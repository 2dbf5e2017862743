/// <summary>A block of asphalt: the only kind of stack item, used up by the paver.</summary>
public class Asphalt : IStack
{
}
