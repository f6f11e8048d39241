/*
 * Makes one self-signed certificate for the test process and offers it in two forms: a PKCS#12
 * blob that holds the private key, and a certificate with the public key only.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Korvessa.Services.Tests;

/// <summary>A throw-away service-account key: a PKCS#12 file with a random password, and its public half.</summary>
public sealed class TestCertificate
{
    /// <summary>
    /// Lazy builds the certificate once, on first use and under a lock, so test classes running in
    /// parallel share one costly key generation.
    /// </summary>
    private static readonly Lazy<TestCertificate> _shared = new(() => new TestCertificate());

    private TestCertificate()
    {
        Password = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=pipeline-test", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(1));
        Pkcs12 = certificate.Export(X509ContentType.Pkcs12, Password);
        // The Cert export leaves the private key out, and loading from those bytes keeps this copy
        // usable after the using above disposes the source.
        PublicOnly = X509CertificateLoader.LoadCertificate(certificate.Export(X509ContentType.Cert));
    }

    public static TestCertificate Instance => _shared.Value;

    public string Password { get; }
    public byte[] Pkcs12 { get; }
    public X509Certificate2 PublicOnly { get; }

    public string WriteTo(string folder)
    {
        var path = Path.Combine(folder, "pipeline-test.p12");
        File.WriteAllBytes(path, Pkcs12);
        return path;
    }
}
