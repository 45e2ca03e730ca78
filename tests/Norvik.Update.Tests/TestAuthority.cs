using System.Net;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Norvik.DevServer.Gate;

namespace Norvik.Update.Tests;

/// <summary>
/// A certificate authority made for this test process, and the server certificates it issues for the
/// loopback gates. The authority is trusted the way any authority is on Linux: through SSL_CERT_DIR,
/// which names a directory holding only its certificate, set for this process before anything reads
/// the trust store. Nothing turns certificate validation off; a certificate from any other authority
/// fails exactly as an unknown one would in the field.
/// </summary>
public sealed class TestAuthority
{
    /// <summary>Loopback addresses the gates of a test may listen on.</summary>
    public static readonly IPAddress[] GateAddresses = Enumerable.Range(1, 8).Select(i => IPAddress.Parse("127.0.0." + i)).ToArray();

    private static TestAuthority? _trusted;
    private readonly X509Certificate2 _root;

    private TestAuthority(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        _root = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
    }

    /// <summary>The authority this process trusts.</summary>
    public static TestAuthority Trusted => _trusted ?? throw new InvalidOperationException("the module initializer has not run");

    /// <summary>An authority nobody trusts, for gates whose certificate must be refused.</summary>
    public static TestAuthority Unknown { get; } = new("Norvik unknown test authority");

    public string CertificatePem => _root.ExportCertificatePem();

    /// <summary>A server certificate for every gate address and "localhost", with its private key.</summary>
    public X509Certificate2 IssueServerCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        foreach (var address in GateAddresses) names.AddIpAddress(address);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7F;
        using var issued = request.Create(_root, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(2), serial);
        using var withKey = issued.CopyWithPrivateKey(key);
        // Through PKCS#12 so the key is a persisted one that every TLS stack accepts.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);
    }

    public TlsOptions TlsOnFreePort() => new([0], IssueServerCertificate());

    /// <summary>Creates the trusted authority and points this process's SSL_CERT_DIR at it.</summary>
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "the trust settings must be in place before any test reads the trust store")]
    internal static void TrustForThisProcess()
    {
        _trusted = new TestAuthority("Norvik test authority");
        var directory = Directory.CreateTempSubdirectory("norvik-trust-").FullName;
        File.WriteAllText(Path.Combine(directory, "norvik-test-authority.pem"), _trusted.CertificatePem);
        Environment.SetEnvironmentVariable("SSL_CERT_DIR", directory);
        Environment.SetEnvironmentVariable("SSL_CERT_FILE", Path.Combine(directory, "norvik-test-authority.pem"));
        // The platform's TLS stack reads the native environment; the managed copy does not reach it.
        if (setenv("SSL_CERT_DIR", directory, 1) != 0 || setenv("SSL_CERT_FILE", Path.Combine(directory, "norvik-test-authority.pem"), 1) != 0)
            throw new InvalidOperationException("setenv failed: " + Marshal.GetLastPInvokeError());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
