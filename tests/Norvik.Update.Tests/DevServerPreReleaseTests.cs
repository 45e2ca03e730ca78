/*
 * Covers the gate's pre-hot-update and pre-download answers, and the options that open extra HTTPS
 * ports. The answer tests start a DevGate with chosen settings and post one update check through
 * Ask. The HTTPS tests go through command-line parsing instead, one of them as far as a running
 * server with certificate files on disk.
 */
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.DevServer;
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>The development gate's pre-release answers and its HTTPS ports.</summary>
public class DevServerPreReleaseTests
{
    private static async Task<JsonObject> Ask(DevGate gate, string version)
    {
        var body = new { device_id = "dev-1", device_os = "Android", version, pkg_version = "1.0.0", identifier = "com.norvik.thornhold" };
        using var response = await gate.Http.PostAsync("/auth/checkupdate", new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"));
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
    }

    /// <summary>
    /// The target is 1.0.1, so a client at 1.0.0 is due an update: type 2 with the setting on, 3
    /// with it off. At 1.0.1 nothing is due, and the setting alone doesn't turn 0 into 2.
    /// </summary>
    public static TheoryData<string, bool, string> PreHotUpdates => new()
    {
        // local version, pre-hot-update setting, expected update type
        { "1.0.0", true, "2" },
        { "1.0.0", false, "3" },
        { "1.0.1", true, "0" },
    };

    [Theory]
    [MemberData(nameof(PreHotUpdates))]
    public async Task APreHotUpdateReplacesTheHotUpdateOnlyWhenThereIsOne(string version, bool preHotUpdate, string updateType)
    {
        await using var gate = await DevGate.StartAsync(new { target = "1.0.1", preHotUpdate, preDownload = "1.0.2" });
        var answer = await Ask(gate, version);
        Assert.Equal(updateType, (string?)answer["updateType"]);
        // The pre-download version is answered in all three cases, whatever the update type.
        Assert.Equal("1.0.2", (string?)answer["preDownload"]);
    }

    [Fact]
    public async Task WithoutAPreDownloadSettingTheAnswerHasNone()
    {
        await using var gate = await DevGate.StartAsync(new { target = "1.0.1" });
        Assert.Null((await Ask(gate, "1.0.0"))["preDownload"]);
    }

    [Fact]
    public async Task TheCommandLineServesHttpsOnTheExtraPortsWithThePemCertificate()
    {
        var root = Directory.CreateTempSubdirectory("norvik-tls-cli-").FullName;
        try
        {
            using var certificate = TestAuthority.Trusted.IssueServerCertificate();
            File.WriteAllText(Path.Combine(root, "gate.pem"), certificate.ExportCertificatePem());
            // GetECDsaPrivateKey returns null for other key types, so the test authority has to
            // issue ECDSA certificates.
            File.WriteAllText(Path.Combine(root, "gate-key.pem"), certificate.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem());
            File.WriteAllText(Path.Combine(root, "gate.json"), """{ "target": "1.0.0" }""");
            // Each 0 in "0,0" asks for a system-chosen port, which gives the two addresses counted
            // below.
            var options = GateOptions.From(CommandLineOptions.Parse(["--settings", Path.Combine(root, "gate.json"), "--port", "0",
                "--tls-ports", "0,0", "--tls-cert", Path.Combine(root, "gate.pem"), "--tls-key", Path.Combine(root, "gate-key.pem")]));
            await using var server = await GateServer.StartAsync(options);

            Assert.Equal(2, server.TlsBaseUrls.Count);
            // This client has no validation callback of its own, so the requests succeed only if
            // the default certificate check accepts the issuing authority.
            using var http = new HttpClient();
            foreach (var url in server.TlsBaseUrls)
                Assert.Equal("ok", await http.GetStringAsync(url + "/auth/speedtest"));
            Assert.StartsWith("http://", server.BaseUrl, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("--tls-ports", "70000")]
    [InlineData("--tls-ports", "x")]
    public void BadHttpsPortsAreRefused(string name, string value)
    {
        // Parsing stays outside the assertion: it must accept the text, and TlsOptions.From must
        // be what refuses it.
        var options = CommandLineOptions.Parse(["--settings", "gate.json", name, value, "--tls-cert", "a.pem", "--tls-key", "b.pem"]);
        Assert.Throws<ArgumentException>(() => TlsOptions.From(options));
    }

    [Fact]
    public void HttpsPortsNeedACertificateAndAKey()
    {
        Assert.Throws<ArgumentException>(() => TlsOptions.From(CommandLineOptions.Parse(["--tls-ports", "0"])));
        Assert.Throws<ArgumentException>(() => TlsOptions.From(CommandLineOptions.Parse(["--tls-ports", "0", "--tls-cert", "/nonexistent.pem", "--tls-key", "/nonexistent-key.pem"])));
        // Without any TLS option the result is null rather than an error, so HTTPS is optional.
        Assert.Null(TlsOptions.From(CommandLineOptions.Parse([])));
    }
}
