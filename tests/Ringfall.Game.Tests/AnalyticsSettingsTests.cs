using Ringfall.Game.Analytics;

namespace Ringfall.Game.Tests;

public sealed class AnalyticsSettingsTests : IDisposable
{
    private const string Key = "6ba7b810-9dad-11d1-80b4-00c04fd430c8";
    private const string OtherKey = "00000000-1111-2222-3333-444444444444";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringfall-settings-" + Guid.NewGuid().ToString("N"));

    public AnalyticsSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Config(string json) => File.WriteAllText(Path.Combine(_folder, AnalyticsSettings.ConfigFileName), json);

    private AnalyticsSettings Load(params (string Name, string Value)[] variables) =>
        AnalyticsSettings.Load(_folder, name => variables.FirstOrDefault(v => v.Name == name).Value);

    [Theory]
    [InlineData(Key, true)]
    [InlineData("6BA7B810-9DAD-11D1-80B4-00C04FD430C8", true)]
    [InlineData("6ba7b810-9dad-11d1-80b4-00c04fd430c", false)]
    [InlineData("6ba7b810-9dad-11d1-80b4-00c04fd430c80", false)]
    [InlineData("6ba7b8109-dad-11d1-80b4-00c04fd430c8", false)]
    [InlineData("6ba7b810-9dad-11d1-80b4-00c04fd430cg", false)]
    [InlineData("6ba7b810_9dad_11d1_80b4_00c04fd430c8", false)]
    [InlineData("6ba7b8109dad11d180b400c04fd430c8", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_key_is_36_characters_of_hexadecimal_digits_in_groups_of_8_4_4_4_12(string? key, bool valid) =>
        Assert.Equal(valid, AnalyticsKey.IsValid(key));

    [Fact]
    public void The_environment_overrides_the_config_file_and_the_file_serves_when_the_environment_is_silent()
    {
        Config($$"""{ "analyticsKey": "{{OtherKey}}", "analyticsEndpoint": "https://collect.invalid/batch" }""");

        var fromFile = Load();
        Assert.Equal(OtherKey, fromFile.ApiKey);
        Assert.Equal(new Uri("https://collect.invalid/batch"), fromFile.Endpoint);

        var fromEnvironment = Load((AnalyticsSettings.KeyVariable, Key), (AnalyticsSettings.EndpointVariable, "https://other.invalid/"));
        Assert.Equal(Key, fromEnvironment.ApiKey);
        Assert.Equal(new Uri("https://other.invalid/"), fromEnvironment.Endpoint);
        Assert.Empty(fromEnvironment.Notes);

        Assert.Null(AnalyticsSettings.Load(null, _ => null).ApiKey);
    }

    [Theory]
    [InlineData("https://collect.invalid/v1", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("http://localhost:8080/in", true)]
    [InlineData("http://[::1]:8080/", true)]
    [InlineData("http://collect.invalid/v1", false)]
    [InlineData("http://10.0.0.2/", false)]
    [InlineData("ftp://collect.invalid/", false)]
    [InlineData("https://user:secret@collect.invalid/", false)]
    [InlineData("collect.invalid/v1", false)]
    public void The_key_only_travels_over_https_or_to_this_machine(string endpoint, bool accepted)
    {
        var settings = Load((AnalyticsSettings.EndpointVariable, endpoint));

        Assert.Equal(accepted, settings.Endpoint is not null);
        Assert.Equal(accepted ? 0 : 1, settings.Notes.Count);
    }

    [Theory]
    [InlineData("{ \"analyticsKey\": ")]
    [InlineData("[\"" + Key + "\"]")]
    public void An_unreadable_config_file_is_noted_without_its_content_and_ignored(string json)
    {
        Config(json);

        var settings = Load();

        Assert.Null(settings.ApiKey);
        Assert.DoesNotContain(Key[..8], Assert.Single(settings.Notes), StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_the_settings_print_shows_the_key()
    {
        var settings = Load((AnalyticsSettings.KeyVariable, Key), (AnalyticsSettings.EndpointVariable, "https://collect.invalid/p?q=1"));

        Assert.DoesNotContain(Key[..8], settings.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(Key[..8], new AnalyticsConfig(Key, 300).ToString(), StringComparison.Ordinal);
    }
}
