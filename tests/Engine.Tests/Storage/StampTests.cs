using System.Globalization;
using Engine.Core;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>Time stamps that programs and developers read back are the same on every machine.</summary>
public sealed class StampTests : IDisposable
{
    // The Buddhist calendar (the year 2569 for 2026) and, in Finnish, a dot between hours and minutes.
    public static readonly TheoryData<string> Cultures = ["th-TH", "fi-FI"];

    private readonly TestStorage storage = new();

    public void Dispose() => storage.Dispose();

    [Theory]
    [MemberData(nameof(Cultures))]
    public void A_file_moved_aside_and_a_log_line_carry_the_universal_date_in_the_invariant_form(string culture)
    {
        var machine = CultureInfo.GetCultureInfo(culture);
        var file = storage.PathOf("s_user.dat");
        File.WriteAllText(file, "torn");
        var log = storage.PathOf("developer.log");
        var year = DateTime.UtcNow.Year.ToString(CultureInfo.InvariantCulture);

        var aside = MachineCulture.Run(machine, () => AtomicFile.MoveAside(file, ".bad-"));
        MachineCulture.Run(machine, () => new FileLogSink(log).Write(LogLevel.Error, "disk full"));

        Assert.Matches($@"s_user\.dat\.bad-{year}\d{{13}}$", aside);
        Assert.Matches($@"^{year}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}}Z \[Error\] disk full$", File.ReadAllText(log).TrimEnd());
    }
}
