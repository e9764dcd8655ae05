using System.Security.Cryptography;
using System.Text;

namespace VarnCommon.Data;

/// <summary>
/// Detached signatures of the texts a patch server hands out (the remote version text and the patch list):
/// "NAME.sig" beside "NAME" holds the base64 text of an ECDSA P-256 signature over the SHA-256 of the exact
/// bytes served, in the 64-byte r‖s form. The public key is the base64 of its SubjectPublicKeyInfo.
/// </summary>
public static class PatchSignature
{
    /// <summary>The file name of the signature beside a signed file.</summary>
    public const string Extension = ".sig";

    /// <summary>The signature text of the bytes, as written to "NAME.sig".</summary>
    public static string Sign(ReadOnlySpan<byte> data, ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>The public key's text, as the deployment setting holds it.</summary>
    public static string PublicKeyText(ECDsa key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
    }

    /// <summary>Why the key text is not a P-256 public key, or null when it is one.</summary>
    public static string? KeyProblem(string publicKey)
    {
        try
        {
            using var key = ImportPublicKey(publicKey);
            return null;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return "it is not the base64 of a P-256 public key (SubjectPublicKeyInfo)";
        }
    }

    /// <summary>True when <paramref name="signature"/> is a valid signature of <paramref name="data"/> by the key; never throws on bad input.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, string signature, string publicKey)
    {
        ArgumentNullException.ThrowIfNull(signature);
        ArgumentNullException.ThrowIfNull(publicKey);
        try
        {
            using var key = ImportPublicKey(publicKey);
            var bytes = Convert.FromBase64String(signature.Trim());
            return bytes.Length == 64 && key.VerifyData(data, bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
    }

    /// <summary>The signature text of a ".sig" file's bytes; a file that is not text is an empty signature, which never verifies.</summary>
    public static string SignatureText(byte[] sigFile)
    {
        ArgumentNullException.ThrowIfNull(sigFile);
        return sigFile.Length > 256 ? string.Empty : Encoding.ASCII.GetString(sigFile);
    }

    private static ECDsa ImportPublicKey(string publicKey)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey.Trim()), out _);
            if (key.KeySize != 256)
            {
                throw new CryptographicException("The key is not a P-256 key.");
            }

            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
