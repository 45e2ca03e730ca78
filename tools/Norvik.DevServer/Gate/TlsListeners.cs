using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Norvik.DevServer.Gate;

/// <summary>
/// Extra HTTPS ports of the gate, the way production backup gates are reached ("https://" + host + ":" +
/// port). The certificate comes from PEM files (certificate and private key); clients check it with
/// their platform's standard validation, so a test authority has to be trusted through the platform's
/// trust settings (on Linux SSL_CERT_FILE or SSL_CERT_DIR).
/// </summary>
public sealed record TlsOptions(IReadOnlyList<int> Ports, X509Certificate2 Certificate)
{
    /// <summary>The HTTPS options of a command line, or null when it asks for none.</summary>
    public static TlsOptions? From(CommandLineOptions options)
    {
        var ports = options.Get("tls-ports");
        if (ports == null) return null;
        var list = new List<int>();
        foreach (var text in ports.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(text, out var port) || port is < 0 or > 65535)
                throw new ArgumentException($"--tls-ports needs ports between 0 and 65535, not '{text}'");
            list.Add(port);
        }
        var cert = options.Require("tls-cert");
        var key = options.Require("tls-key");
        X509Certificate2 certificate;
        try
        {
            certificate = X509Certificate2.CreateFromPemFile(cert, key);
        }
        catch (Exception e) when (e is IOException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            throw new ArgumentException($"--tls-cert/--tls-key: {e.Message}", e);
        }
        return new TlsOptions(list, certificate);
    }
}

public static class TlsListeners
{
    public static void Listen(KestrelServerOptions kestrel, IPAddress address, TlsOptions tls)
    {
        foreach (var port in tls.Ports)
            kestrel.Listen(address, port, listen => listen.UseHttps(tls.Certificate));
    }
}
