/*
 * Checks the values a device or a person compares and reads to reach a class server: the key
 * fingerprint and its short form, the room secret request and answer, the base URL and the
 * announced name. Self-signed certificates made in memory feed ClassFingerprint.Of; the other
 * tests compare plain input with expected output and need no network or files. TXT encoding and
 * instance labels are tested apart and meet in the last test, where a shortened label is encoded
 * and must still fit one TXT string.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace AulaVial.Server.Tests.Lan;

/// <summary>The fingerprint devices pin and the short form a trainer reads out.</summary>
public class ClassFingerprintTests
{
    /// <summary>
    /// Signs with the key it is given, so two calls with one key give different certificates over
    /// the same public key. The days count from now, while validity starts a day earlier.
    /// </summary>
    static X509Certificate2 Certificate(ECDsa key, string name, int days)
    {
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(days));
    }

    [Fact]
    public void TheFingerprintIsOfTheKeySoARenewalWithTheSameKeyKeepsIt()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var first = Certificate(key, "aula", 30);
        using var renewed = Certificate(key, "aula-renovado", 400);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var stranger = Certificate(other, "aula", 30);

        var fp = ClassFingerprint.Of(first);

        Assert.NotEqual(first.Thumbprint, renewed.Thumbprint);
        Assert.Equal(fp, ClassFingerprint.Of(renewed));
        Assert.NotEqual(fp, ClassFingerprint.Of(stranger));
        Assert.Matches("^[0-9A-F]{64}$", fp);
        // Worked out independently: SHA-256 over the encoded public key with its algorithm
        // (SubjectPublicKeyInfo). Its 32 bytes make the 64 hex digits matched above.
        Assert.Equal(Convert.ToHexString(SHA256.HashData(first.PublicKey.ExportSubjectPublicKeyInfo())), fp);
    }

    [Fact]
    public void TheShortFormIsTheFirstSixteenDigitsInFourGroups()
    {
        var fp = "3F2A91C077D40B1E" + new string('7', 48);
        Assert.Equal("3F2A-91C0-77D4-0B1E", ClassFingerprint.Short(fp));
        // Lower-case input must still give upper-case groups.
        Assert.Equal("3F2A-91C0-77D4-0B1E", ClassFingerprint.Short(fp.ToLowerInvariant()));
    }

    const string Fp = "3F2A91C077D40B1E5566778899AABBCCDDEEFF00112233445566778899AABBCC";

    /// <summary>
    /// Case, blanks and hyphens do not count; what remains must be the first 16 digits or all 64.
    /// Twelve or twenty digits are refused although both rows are a correct beginning of Fp. The
    /// full text with its last digit changed from C to D fails too, so a long entry is not judged
    /// by its first 16 digits.
    /// </summary>
    public static TheoryData<string?, bool> Typed => new()
    {
        { Fp, true },
        { Fp.ToLowerInvariant(), true },
        { "3F2A-91C0-77D4-0B1E", true },
        { "3f2a-91c0-77d4-0b1e", true },
        { "3F2A 91C0 77D4 0B1E", true },
        { "3F2A91C077D40B1E", true },
        { " 3f2a91c0-77d40b1e ", true },
        { "3F2A-91C0-77D4-0B1F", false },   // last digit wrong
        { "3F2A-91C0-77D4", false },        // too short to mean anything
        { "3F2A-91C0-77D4-0B1E-5566", false }, // neither form
        { Fp[..63] + "D", false },
        { "3G2A-91C0-77D4-0B1E", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void WhatAPersonTypesMatchesOnlyTheRightFingerprint(string? typed, bool matches)
    {
        Assert.Equal(matches, ClassFingerprint.Matches(Fp, typed));
    }

    [Fact]
    public void TheRoomSecretRequestIsAPlainFormWithTheCode()
    {
        var request = new RoomSecretRequest(47205839);

        Assert.Equal("api/room/secret/", RoomSecretRequest.Action);
        Assert.Equal([new KeyValuePair<string, string>("codigo", "47205839")], request.Form());
        // Not one of the sealed requests: it has no seal to check.
        Assert.DoesNotContain(Requests.All, r => r.Action == RoomSecretRequest.Action);
    }

    [Fact]
    public void TheAnswerCarriesTheSecretAsSecreto()
    {
        // The property name goes into the JSON as it is written, so renaming secreto in the class
        // would change what devices receive.
        var json = AnswerJson.Serialize(ResponseModel.Ok(new RoomSecretAnswer { secreto = "s3cr3t" }));
        Assert.Contains("\"data\":{\"secreto\":\"s3cr3t\"}", json);
    }

    /// <summary>
    /// An IPv6 address is put in brackets with its scope (%2) inside them, and a path without
    /// slashes gets one at each end: admin becomes /admin/.
    /// </summary>
    [Theory]
    [InlineData("192.168.7.2", 5443, "/admin/", "https://192.168.7.2:5443/admin/")]
    [InlineData("fe80::1%2", 5443, "/admin/", "https://[fe80::1%2]:5443/admin/")]
    [InlineData("aula.local", 6000, "admin", "https://aula.local:6000/admin/")]
    public void TheBaseUrlIsMadeFromTheAnnouncement(string host, int port, string path, string url)
    {
        Assert.Equal(url, ClassService.BaseUrl(host, port, path));
    }

    /// <summary>
    /// Each UTF-8 byte outside printable ASCII becomes % and two hex digits, so Ñ gives %C3%91,
    /// while blanks stay. The percent sign itself must become %25, or decoding could take a % in a
    /// name for the start of an escape.
    /// </summary>
    [Theory]
    [InlineData("Clase de aula-3", "Clase de aula-3")]
    [InlineData("Aula Ñandú 3.ºB", "Aula %C3%91and%C3%BA 3.%C2%BAB")]
    [InlineData("100% vial", "100%25 vial")]
    [InlineData("🚦 semáforo", "%F0%9F%9A%A6 sem%C3%A1foro")]
    public void ADisplayNameTravelsInTheTxtAsPrintableAsciiAndComesBackWhole(string name, string announced)
    {
        var encoded = ClassService.EncodeTxtValue(name);

        Assert.Equal(announced, encoded);
        Assert.All(encoded, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(name, ClassService.DecodeTxtValue(encoded));
    }

    /// <summary>
    /// Only a % followed by two hex digits is decoded: %41 gives A, while %zz and the cut %4 stay
    /// as text and raise no error.
    /// </summary>
    [Theory]
    [InlineData("50%", "50%")]
    [InlineData("%zz", "%zz")]
    [InlineData("%4", "%4")]
    [InlineData("a%41", "aA")]
    public void AStrayPercentInAnAnnouncementIsKeptAsItIs(string announced, string name)
    {
        Assert.Equal(name, ClassService.DecodeTxtValue(announced));
    }
}

/// <summary>The display name as announced: one DNS label, the same in the instance and the TXT record.</summary>
public class InstanceLabelTests
{
    /// <summary>
    /// Control characters are dropped, not replaced by a blank: "Aula", tab, "3", line feed gives
    /// "Aula3". When nothing printable is left, the label falls back to AulaVial.
    /// </summary>
    [Theory]
    [InlineData("Clase de aula-pc", "Clase de aula-pc")]
    [InlineData("  Aula 3.ºB  ", "Aula 3.ºB")]
    [InlineData("Aula\t3\n", "Aula3")]
    [InlineData("   ", "AulaVial")]
    [InlineData("\u0001\u0002", "AulaVial")]
    public void TheNameIsTrimmedAndKeptPrintable(string name, string label)
    {
        Assert.Equal(label, AulaVial.Server.Lan.ClassAnnouncement.InstanceLabel(name));
    }

    /// <summary>
    /// A DNS label holds at most 63 bytes, so the cut counts UTF-8 bytes, not characters. Within
    /// the accepted range, 100 a's come down to between 61 and 63, 40 ñ's of two bytes to 31 (62
    /// bytes) and 30 €'s of three bytes to 21 (63 bytes). Encoding turns 63 bytes into at most 189
    /// characters, 194 with "name=".
    /// </summary>
    [Theory]
    [InlineData(100, 'a')]
    [InlineData(40, 'ñ')]
    [InlineData(30, '€')]
    public void ALongNameIsCutToOneLabelWithoutBreakingACharacter(int count, char c)
    {
        var label = AulaVial.Server.Lan.ClassAnnouncement.InstanceLabel(new string(c, count));

        var bytes = System.Text.Encoding.UTF8.GetByteCount(label);
        Assert.InRange(bytes, 61, 63);
        // A character cut in the middle would show up here as something other than c.
        Assert.All(label, ch => Assert.Equal(c, ch));
        // Announced in the TXT record too, it stays within one TXT string.
        Assert.True(("name=" + ClassService.EncodeTxtValue(label)).Length <= 255);
    }
}
