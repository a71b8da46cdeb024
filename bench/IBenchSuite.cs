namespace Fletchline.Bench;

/// <summary>One benchmark suite, run by name: `dotnet run -c Release --project bench -- NAME`.</summary>
public interface IBenchSuite
{
    string Name { get; }

    void Run(BenchReport report);
}
