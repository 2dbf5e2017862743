/// <summary>A paver variant that behaves exactly like <see cref="Paver"/>; levels place it for its different look.</summary>
public class NewPaver : Paver
{
}
