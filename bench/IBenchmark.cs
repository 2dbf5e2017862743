namespace Roadsmith.Bench;

/// <summary>A named benchmark; it prints its figures and ends with a line "NAME: figure unit, ...".</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(string[] args);
}
