/*
 * Checks PatchSignature with a P-256 key made afresh for each test, and the archive check that
 * PatchArchiveCheck reads from a patch list entry. Sign gives the signature as text, and Verify
 * takes the data, that text and the public key as text. Malformed signatures and keys make Verify
 * return false instead of throwing, while KeyProblem returns null for a usable key.
 */
using System.Security.Cryptography;
using System.Text;
using FsCheck;
using FsCheck.Xunit;
using VarnCommon.Data;

namespace VarnCommon.Tests.Data;

public sealed class PatchSignatureTests : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose() => _key.Dispose();

    [Fact]
    public void ASignatureVerifiesForItsBytesAndKeyOnly()
    {
        var text = "1.0.7\n"u8.ToArray();
        var signature = PatchSignature.Sign(text, _key);
        // A second key on the same curve, so the refusal below comes from the key and not from its
        // type.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.True(PatchSignature.Verify(text, signature, PatchSignature.PublicKeyText(_key)));
        // A trailing line feed is tolerated, as text saved to a file often ends in one.
        Assert.True(PatchSignature.Verify(text, signature + "\n", PatchSignature.PublicKeyText(_key)));
        Assert.False(PatchSignature.Verify("1.0.8\n"u8, signature, PatchSignature.PublicKeyText(_key)));
        Assert.False(PatchSignature.Verify(text, signature, PatchSignature.PublicKeyText(other)));
        Assert.Null(PatchSignature.KeyProblem(PatchSignature.PublicKeyText(_key)));
    }

    /// <summary>
    /// AAAA is valid base64 but no key, so decoding alone is not enough to pass.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AAAA")]
    [InlineData("")]
    public void AKeyThatIsNoP256PublicKeyIsNamedAndNeverVerifies(string key)
    {
        Assert.NotNull(PatchSignature.KeyProblem(key));
        Assert.False(PatchSignature.Verify("x"u8, PatchSignature.Sign("x"u8, _key), key));
    }

    [Property(MaxTest = 300)]
    public bool AnySignatureTextIsCheckedWithoutThrowing(NonNull<string> signature, byte[] data)
    {
        var key = PatchSignature.PublicKeyText(_key);
        // The random text is tried as it stands and then as bytes put through SignatureText, so a
        // wrong signature in the proper form is tested as well.
        return !PatchSignature.Verify(data, signature.Get, key)
            && !PatchSignature.Verify(data, PatchSignature.SignatureText(Encoding.UTF8.GetBytes(signature.Get)), key);
    }

    /// <summary>
    /// The digest must be 64 lower-case hex digits followed by a size that is not negative. The
    /// refused rows have capitals, 16 digits, a size of -1 and no size.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef|12", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef0123456789abcdef0123456789abcdef|12", false)]
    [InlineData("0123456789abcdef|12", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef|-1", false)]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef", false)]
    public void APatchListLineCarriesAnArchiveCheckOnlyAsLowerCaseDigestAndSize(string fields, bool carries)
    {
        var entry = new PatchListEntry("http://c.test/patchs/res_1_2.zip", fields.Split('|'));

        Assert.Equal(carries, PatchArchiveCheck.Of(entry) is not null);
    }
}
