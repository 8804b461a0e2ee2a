/*
 * Checks how the system language is picked from locale variables and how processor details are
 * read from text in the format of Linux's cpuinfo. The parsers are given their input directly, as
 * a lookup function or a string, so the results do not depend on the machine running the tests,
 * apart from the last test, which compares with the real processor count.
 */
using Delvora.Desktop.Services;

namespace Delvora.Desktop.Tests.Services;

public class MachineAndLocaleTests
{
    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. A value of C also ends the search: with LC_ALL
    /// set to C, the German LANG is not consulted. Unknown codes such as xx_YY fall back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", null, null, "French")]
    [InlineData(null, "ru_RU.UTF-8", "en_US.UTF-8", "Russian")]
    [InlineData(null, null, "pt_BR@euro", "Portuguese")]
    [InlineData(null, null, "nb_NO.UTF-8", "Norwegian")]
    [InlineData("C", null, "de_DE.UTF-8", "English")]
    [InlineData(null, null, "C.UTF-8", "English")]
    [InlineData(null, null, "xx_YY", "English")]
    [InlineData(null, null, null, "English")]
    public void TheSystemLanguageComesFromTheLocaleVariablesInTheirOrder(string? all, string? messages, string? lang,
        string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, SystemLanguageName.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData(null, "de-DE", "German")]
    [InlineData(null, "pt-BR", "Portuguese")]
    [InlineData(null, "", "English")]
    [InlineData("it_IT.UTF-8", "de-DE", "Italian")]
    public void WithoutLocaleVariablesTheDisplayLanguageOfWindowsOrMacOsIsTheSystemLanguage(string? lang,
        string displayLanguage, string expected) =>
        Assert.Equal(expected, SystemLanguageName.FromEnvironment(name => name == "LANG" ? lang : null, displayLanguage));

    /// <summary>
    /// The first row has two processors and takes 3792.874 from the first, cut to 3792 where
    /// rounding would give 3793.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nmodel name\t: AMD Ryzen 7 5800X\ncpu MHz\t\t: 3792.874\nprocessor\t: 1\ncpu MHz : 2200.0\n",
        "AMD Ryzen 7 5800X", 3792)]
    [InlineData("processor : 0\nBogoMIPS : 48.00\n", null, 0)]
    [InlineData("", null, 0)]
    public void TheProcessorNameAndFrequencyAreTheFirstTheCpuListGives(string cpuInfo, string? name, int mhz)
    {
        Assert.Equal((name, mhz), MachineInfo.ParseCpuInfo(cpuInfo));
    }

    [Fact]
    public void UnreadableMachineFilesGiveTheDefaults()
    {
        var d = MachineInfo.Read("/nonexistent/product_name", "/nonexistent/cpuinfo");

        Assert.Equal(("Desktop", "Unknown", 0), (d.Model, d.ProcessorType, d.ProcessorFrequencyMhz));
        Assert.Equal(Environment.ProcessorCount, d.ProcessorCount);
        Assert.False(string.IsNullOrEmpty(d.OsVersion));
    }
}
