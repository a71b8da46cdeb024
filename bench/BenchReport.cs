using System.Globalization;

namespace Fletchline.Bench;

/// <summary>Prints one figure a line as name=value (invariant numbers) so scripts can read them.</summary>
public sealed class BenchReport
{
    private readonly TextWriter _out;

    public BenchReport(TextWriter output)
    {
        _out = output;
    }

    public void Figure(string name, double value) =>
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}={value:0.####}"));

    public void Figure(string name, string value) => _out.WriteLine($"{name}={value}");

    public void Note(string text) => Console.Error.WriteLine(text);
}
