/*
 * Tests the signing of version lists, from the signature functions up to complete builds. The
 * first test signs a random list, spoils one input and calls Verify. The others build a project
 * and open its package and CDN folder: once with a local stage and a development key, once with a
 * given key and gate configuration, and once with neither. In the signed builds, the public key
 * packed in config.json has to fit the signature files beside the lists.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using QZEngine.Runtime.HotUpdate;
using QZTools.BundleBuilder;

namespace QZEngine.Runtime.Tests.HotUpdate;

public sealed class VersionListSignatureTests : HotUpdateTest
{
    public enum Case { Good, FlippedListByte, OtherVersionText, Missing, Truncated, WrongKey, BrokenKey, RsaKey }

    [Theory]
    [InlineData(Case.Good, true)]
    [InlineData(Case.FlippedListByte, false)]
    [InlineData(Case.OtherVersionText, false)]
    [InlineData(Case.Missing, false)]
    [InlineData(Case.Truncated, false)]
    [InlineData(Case.WrongKey, false)]
    [InlineData(Case.BrokenKey, false)]
    [InlineData(Case.RsaKey, false)]
    public void A_list_verifies_only_with_its_own_signature_version_and_key(Case kind, bool verified)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var rsa = RSA.Create(2048);
        var list = RandomNumberGenerator.GetBytes(300);
        // Signed before the switch, so each case alters one input of a signature that was good
        // until then.
        var signature = VersionListSignature.Sign(key, "1.0.1", list);
        var publicKey = VersionListSignature.ExportPublicKey(key);
        var version = "1.0.1";

        switch (kind)
        {
            // Flips the lowest bit of one byte, the smallest possible change to the list.
            case Case.FlippedListByte: list[17] ^= 1; break;
            // List, signature and key stay good here; the version is part of what is signed, so a
            // list cannot pass under another number.
            case Case.OtherVersionText: version = "1.0.2"; break;
            case Case.Missing: signature = []; break;
            // A P-256 signature holds two 32-byte numbers, so keeping 40 bytes loses part of the
            // second.
            case Case.Truncated: signature = signature[..40]; break;
            case Case.WrongKey: publicKey = VersionListSignature.ExportPublicKey(other); break;
            case Case.BrokenKey: publicKey = "not base64!"; break;
            // Valid base64 and a well-formed public key, but of the wrong kind, so this reaches
            // further than the broken text above, which already fails to decode.
            case Case.RsaKey: publicKey = Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()); break;
        }

        // Unusable keys and signatures must give false and not an exception, since a throw would
        // fail the test as well.
        Assert.Equal(verified, VersionListSignature.Verify(publicKey, version, list, signature));
    }

    [Fact]
    public void A_local_stage_build_packs_stage_files_and_signs_its_lists_with_a_development_key()
    {
        var build = HotUpdateProject.Build(Root, "1.0.1", change: o => o with { Stage = StageFiles.LocalStage });

        using var package = System.IO.Compression.ZipFile.OpenRead(build.PackagePath);
        string Entry(string name)
        {
            using var reader = new StreamReader(package.GetEntry(name)!.Open());
            return reader.ReadToEnd();
        }
        Assert.Equal("Local", Entry("assets/stage"));
        Assert.Equal("1.0.1", Entry("assets/version.txt"));
        var section = JsonNode.Parse(Entry("assets/config.json"))!["Local"]!;
        Assert.Equal("http://127.0.0.1:" + QZTools.LocalBackend.LocalBackendOptions.DefaultPort, (string?)section["Gate"]);
        Assert.Equal("http://127.0.0.1:" + QZTools.LocalBackend.LocalBackendOptions.DefaultPort + "/cdn", (string?)section["Hotupdate"]);
        var publicKey = (string)section["VersionListPublicKey"]!;
        // The development key lies in the package's folder on disk, where a later build can find
        // it again.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(build.PackagePath)!, StageFiles.DevelopmentKeyFile)));

        var list = File.ReadAllBytes(Path.Combine(build.CdnDir, "version_list.1.0.1"));
        var signature = File.ReadAllBytes(Path.Combine(build.CdnDir, "version_list.1.0.1.sig"));
        // The key comes out of the package and the list and signature out of the CDN folder, so
        // this proves that the two outputs of one build fit together.
        Assert.True(VersionListSignature.Verify(publicKey, "1.0.1", list, signature));
        // The dynamic resource list has its own signature. The pattern leaves its version open but
        // demands exactly one file.
        Assert.Single(Directory.GetFiles(build.CdnDir, "dynamicres_version_list.*.sig"));

        // A second build into the same folder keeps the development key, so the packed key stays valid.
        var again = HotUpdateProject.Build(Root, "1.0.1", change: o => o with { Stage = StageFiles.LocalStage });
        using var package2 = System.IO.Compression.ZipFile.OpenRead(again.PackagePath);
        using var reader2 = new StreamReader(package2.GetEntry("assets/config.json")!.Open());
        // If the second build made a new key, packages from the first would reject lists signed by
        // the second.
        Assert.Equal(publicKey, (string)JsonNode.Parse(reader2.ReadToEnd())!["Local"]!["VersionListPublicKey"]!);
    }

    [Fact]
    public void A_given_key_and_gate_configuration_sign_the_lists_and_name_the_key_in_the_stage_section()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var keyFile = Path.Combine(Root, "signing.pem");
        File.WriteAllText(keyFile, key.ExportPkcs8PrivateKeyPem());
        var config = Path.Combine(Root, "config.json");
        // The section has no VersionListPublicKey, so the one found in the package below must have
        // been added by the build.
        File.WriteAllText(config, """{"Production":{"Gate":"https://gate.test","Hotupdate":"https://cdn.test"}}""");

        var build = HotUpdateProject.Build(Root, "2.0.0", change: o => o with { Stage = "Production", GateConfigFile = config, SigningKeyFile = keyFile });

        using var package = System.IO.Compression.ZipFile.OpenRead(build.PackagePath);
        using var reader = new StreamReader(package.GetEntry("assets/config.json")!.Open());
        var section = JsonNode.Parse(reader.ReadToEnd())!["Production"]!;
        // Derived from the same private key the build read from the file, which ties the packed
        // key to the given one and not to a generated one.
        Assert.Equal(VersionListSignature.ExportPublicKey(key), (string?)section["VersionListPublicKey"]);
        // Adding the key must leave the configured addresses as they were.
        Assert.Equal("https://gate.test", (string?)section["Gate"]);
        var list = File.ReadAllBytes(Path.Combine(build.CdnDir, "version_list.2.0.0"));
        Assert.True(VersionListSignature.Verify(VersionListSignature.ExportPublicKey(key), "2.0.0", list, File.ReadAllBytes(Path.Combine(build.CdnDir, "version_list.2.0.0.sig"))));
        Assert.False(File.Exists(Path.Combine(build.CdnDir, "..", StageFiles.DevelopmentKeyFile)));
    }

    [Fact]
    public void Builds_without_a_stage_or_key_write_no_stage_files_and_no_signatures()
    {
        var build = HotUpdateProject.Build(Root, "1.0.0");

        using var package = System.IO.Compression.ZipFile.OpenRead(build.PackagePath);
        // Null means the entry is absent altogether, not merely empty.
        Assert.Null(package.GetEntry("assets/stage"));
        Assert.Null(package.GetEntry("assets/config.json"));
        // The pattern covers the signatures of both the version list and the dynamic resource
        // list.
        Assert.Empty(Directory.GetFiles(build.CdnDir, "*.sig"));
    }
}
