using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;

namespace EmberHollow.Server;

public sealed record ListenAddress(IPAddress Address, int Port, bool Https);

/// <summary>Where the server may listen: anything on loopback; off loopback only HTTPS with a configured certificate.</summary>
public static class Listening
{
    public static IReadOnlyList<ListenAddress> Parse(string urls, bool hasCertificate)
    {
        var result = new List<ListenAddress>();
        foreach (var raw in urls.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(raw, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                || (uri.AbsolutePath != "/" && uri.AbsolutePath != ""))
                throw new InvalidOperationException($"'{raw}' is not a listen address like http://127.0.0.1:5080 or https://0.0.0.0:443.");
            IPAddress address;
            if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) address = IPAddress.Loopback;
            else if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out address!))
                throw new InvalidOperationException($"'{raw}': listen on an IP address (0.0.0.0 for every interface) or localhost, not a host name.");
            bool https = uri.Scheme == Uri.UriSchemeHttps;
            if (https && !hasCertificate)
                throw new InvalidOperationException($"'{raw}' is https but no certificate is set (GameServer:Certificate:Path).");
            if (!IPAddress.IsLoopback(address) && !https)
                throw new InvalidOperationException($"'{raw}' is off loopback: the server answers other machines only over https, with a certificate (GameServer:Certificate:Path).");
            result.Add(new ListenAddress(address, uri.Port, https));
        }
        if (result.Count == 0) throw new InvalidOperationException("GameServer:Urls names no address to listen on.");
        return result;
    }

    public static X509Certificate2 LoadCertificate(CertificateSettings settings)
    {
        var path = settings.Path;
        if (!File.Exists(path)) throw new InvalidOperationException($"The certificate file '{path}' does not exist.");
        string ext = System.IO.Path.GetExtension(path).ToLower(CultureInfo.InvariantCulture);
        if (ext is ".pfx" or ".p12")
            return X509CertificateLoader.LoadPkcs12FromFile(path, string.IsNullOrEmpty(settings.Password) ? null : settings.Password);
        if (string.IsNullOrWhiteSpace(settings.KeyPath))
            throw new InvalidOperationException("A PEM certificate needs its private key in GameServer:Certificate:KeyPath.");
        return string.IsNullOrEmpty(settings.Password)
            ? X509Certificate2.CreateFromPemFile(path, settings.KeyPath)
            : X509Certificate2.CreateFromEncryptedPemFile(path, settings.Password, settings.KeyPath);
    }
}
