using HatchLab.Desktop.Cli;

namespace HatchLab.Desktop.Tests.Cli;

public class ServicesUrlOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080")]
    [InlineData("https://collector.example.org", "https://collector.example.org")]
    public void An_origin_is_taken_without_its_trailing_slash(string given, string kept)
    {
        var o = LaunchOptions.Parse(new[] { "--services-url", given }, out var error);
        Assert.Null(error);
        Assert.Equal(kept, o!.ServicesUrl);
    }

    // Anything but a bare origin could smuggle a path, a query or credentials into every request.
    [Theory]
    [InlineData("127.0.0.1:8080")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:8080/v6")]
    [InlineData("http://127.0.0.1:8080/?x=1")]
    [InlineData("http://user:secret@127.0.0.1")]
    [InlineData("--headless")]
    public void Anything_but_an_origin_is_refused_with_a_message(string given)
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--services-url", given }, out var error));
        Assert.Contains("--services-url", error);
    }
}
