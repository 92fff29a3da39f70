using System.Security.Cryptography;
using System.Text;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The signature of a version list: ECDSA P-256 with SHA-256 over the UTF-8 version text, one "\n", then the
/// list file's bytes as served; the signature is the IEEE P1363 form (r then s, 32 bytes each) in the file
/// named after the list plus ".sig". The public key is the base64 of its SubjectPublicKeyInfo. Thread-safe.
/// </summary>
public static class VersionListSignature
{
    /// <summary>The suffix of the signature file beside a list.</summary>
    public const string Suffix = ".sig";

    /// <summary>The bytes that are signed.</summary>
    public static byte[] SignedBytes(string versionText, ReadOnlySpan<byte> listBytes)
    {
        ArgumentNullException.ThrowIfNull(versionText);
        var head = Encoding.UTF8.GetByteCount(versionText);
        var data = new byte[head + 1 + listBytes.Length];
        Encoding.UTF8.GetBytes(versionText, data);
        data[head] = (byte)'\n';
        listBytes.CopyTo(data.AsSpan(head + 1));
        return data;
    }

    /// <summary>Signs a list with a P-256 private key.</summary>
    public static byte[] Sign(ECDsa key, string versionText, ReadOnlySpan<byte> listBytes)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.SignData(SignedBytes(versionText, listBytes), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>
    /// True when <paramref name="signature"/> is a valid signature of the list by the key; false for a missing,
    /// truncated or wrong signature and for a key that is not a base64 P-256 SubjectPublicKeyInfo.
    /// </summary>
    public static bool Verify(string publicKeyBase64, string versionText, ReadOnlySpan<byte> listBytes, ReadOnlySpan<byte> signature)
    {
        ArgumentNullException.ThrowIfNull(versionText);
        if (string.IsNullOrWhiteSpace(publicKeyBase64) || signature.IsEmpty) return false;
        using var key = ImportPublicKey(publicKeyBase64);
        if (key is null) return false;
        return key.VerifyData(SignedBytes(versionText, listBytes), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    /// <summary>The key of a base64 SubjectPublicKeyInfo on the P-256 curve; none for anything else.</summary>
    public static ECDsa? ImportPublicKey(string publicKeyBase64)
    {
        byte[] der;
        try
        {
            der = Convert.FromBase64String(publicKeyBase64.Trim());
        }
        catch (FormatException)
        {
            return null;
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(der, out var read);
            if (read != der.Length || key.KeySize != 256 || !IsP256(key)) throw new CryptographicException("not a P-256 key");
            return key;
        }
        catch (CryptographicException)
        {
            key.Dispose();
            return null;
        }
    }

    /// <summary>The base64 SubjectPublicKeyInfo of a key.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    private static bool IsP256(ECDsa key)
    {
        var curve = key.ExportParameters(false).Curve;
        return curve.IsNamed && curve.Oid.Value == ECCurve.NamedCurves.nistP256.Oid.Value;
    }
}
