/*
 * Checks the rules that decide whether a server's certificate is taken, the store that remembers
 * keys by server name, and the parsing of a typed address. Decide is a plain function of four
 * fingerprints, so it is covered by a table; Remember and Remembered go through a real preferences
 * file. The parts meet in practice: a typed address carries no fingerprint, so its key needs a
 * confirmation or a remembered key to be accepted.
 */
using AulaVial.Protocol;
using AulaVial.Core;
using AulaVial.Network;

namespace AulaVial.Tests.Room;

public class ClassTrustTests
{
    /// <summary>
    /// The first 16 digits of A are its short form, 3F2A-91C0-77D4-0B1E. B shares no such start, so
    /// a short confirmation of one cannot match the other.
    /// </summary>
    private const string A = "3F2A91C077D40B1E0123456789ABCDEF0123456789ABCDEF0123456789ABCDEF";
    private const string B = "9999000011112222333344445555666677778888AAAABBBBCCCCDDDDEEEEFFFF";

    /// <summary>
    /// A remembered key is judged first: if it differs the verdict is Changed, whatever was
    /// announced or confirmed, and if it matches the key is accepted even against another
    /// announcement. With none remembered, a match with the announced or confirmed key accepts, and
    /// anything else is Unknown. A confirmation may be the short form in any case, with dashes or
    /// spaces, but 12 digits are too few and a wrong last digit fails. Confirming B's short form
    /// does not help when A is presented.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, TrustVerdict> Cases => new()
    {
        // presented, announced, confirmed, remembered → verdict
        { A, A, null, null, TrustVerdict.Accepted },
        { A, A.ToLowerInvariant(), null, null, TrustVerdict.Accepted },
        { A, B, null, null, TrustVerdict.Unknown },
        { A, null, null, null, TrustVerdict.Unknown },
        { A, "", null, null, TrustVerdict.Unknown },
        { A, "3F2A91C0", null, null, TrustVerdict.Unknown },
        { A, null, A, null, TrustVerdict.Accepted },
        { A, null, "3F2A-91C0-77D4-0B1E", null, TrustVerdict.Accepted },
        { A, null, "3f2a91c077d40b1e", null, TrustVerdict.Accepted },
        { A, null, "3f2a 91c0 77d4 0b1e", null, TrustVerdict.Accepted },
        { A, null, " 3F2A-91C0-77D4-0B1E ", null, TrustVerdict.Accepted },
        { A, null, "3F2A-91C0-77D4-0B1F", null, TrustVerdict.Unknown },
        { A, null, "3F2A-91C0-77D4", null, TrustVerdict.Unknown },
        { A, B, "9999-0000-1111-2222", null, TrustVerdict.Unknown },
        { A, null, null, A, TrustVerdict.Accepted },
        { A, B, null, A, TrustVerdict.Accepted },
        // The look-alike: announces its own key under a name this device joined before.
        { B, B, null, A, TrustVerdict.Changed },
        // A confirmation does not undo a remembered key: the change is shown, never taken silently.
        { B, null, B, A, TrustVerdict.Changed },
        { B, A, null, A, TrustVerdict.Changed },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_certificate_is_taken_only_as_announced_confirmed_or_remembered(string presented, string? announced, string? confirmed, string? remembered, TrustVerdict expected) =>
        Assert.Equal(expected, ClassTrust.Decide(presented, announced, confirmed, remembered));

    [Fact]
    public void A_changed_certificate_is_refused_with_a_message_that_names_the_server()
    {
        var message = ClassTrust.Message(TrustVerdict.Changed, "Clase de Lucía");
        Assert.Equal("El certificado de «Clase de Lucía» ha cambiado desde la última vez que te uniste. Puede no ser tu clase: no se envía nada. Avisa a tu formador.", message);
    }

    [Fact]
    public void The_first_key_joined_is_kept_per_server_name_and_never_replaced()
    {
        var dir = Directory.CreateTempSubdirectory("aulavial-trust-").FullName;
        var store = new Engine.PreferenceStore(Path.Combine(dir, "prefs.json"));
        Assert.Null(ClassTrust.Remembered(store, "Clase de Lucía"));
        ClassTrust.Remember(store, "Clase de Lucía", A.ToLowerInvariant());
        // The second key for the same name must be ignored; otherwise a look-alike could replace
        // the key it is checked against.
        ClassTrust.Remember(store, "Clase de Lucía", B);
        ClassTrust.Remember(store, "Aula 2", B);

        // A second store reads the same file, so the keys must have reached the disk through
        // Remember alone. A was given in lower case and comes back in upper case.
        var reread = new Engine.PreferenceStore(Path.Combine(dir, "prefs.json"));
        Assert.Equal(A, ClassTrust.Remembered(reread, "Clase de Lucía"));
        Assert.Equal(B, ClassTrust.Remembered(reread, "Aula 2"));
        Assert.Equal(TrustVerdict.Changed, ClassTrust.Decide(B, B, null, ClassTrust.Remembered(reread, "Clase de Lucía")));
    }

    /// <summary>
    /// Surrounding spaces go, a missing port becomes 5443 and the path becomes /admin/. An explicit
    /// 443 must survive, although it is the default of https and a Uri would normally leave it out.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.10", "https://192.168.1.10:5443/admin/", "192.168.1.10:5443")]
    [InlineData(" 192.168.1.10:6000 ", "https://192.168.1.10:6000/admin/", "192.168.1.10:6000")]
    [InlineData("https://aula.local:5443/admin/", "https://aula.local:5443/admin/", "aula.local:5443")]
    [InlineData("https://10.0.0.2", "https://10.0.0.2:5443/admin/", "10.0.0.2:5443")]
    [InlineData("https://10.0.0.2:443/", "https://10.0.0.2:443/admin/", "10.0.0.2:443")]
    public void A_typed_address_names_the_class_server(string typed, string baseUrl, string name)
    {
        var server = ClassAsker.Typed(typed)!;
        Assert.Equal(baseUrl, server.BaseUrl);
        Assert.Equal(name, server.Name);
        // Empty, as nobody announced a key for a typed address; Decide answers Unknown to an empty
        // announcement.
        Assert.Equal("", server.Fingerprint);
    }

    /// <summary>
    /// Blank input, schemes other than https and a space inside the host give null rather than an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("http://192.168.1.10:5443/admin/")]
    [InlineData("192.168.1 .10")]
    [InlineData("ftp://x")]
    public void What_is_no_address_is_refused(string typed) => Assert.Null(ClassAsker.Typed(typed));
}
