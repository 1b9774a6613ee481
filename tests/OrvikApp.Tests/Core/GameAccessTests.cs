using OrvikApp.Core;

namespace OrvikApp.Tests.Core;

public sealed class GameAccessTests
{
    private static GameAccess Only(bool pv = false, bool pv1 = false, bool ro = false, bool tl = false, bool qz = false, bool pv3 = false) =>
        new() { pv = pv, pv1 = pv1, ro = ro, tl = tl, qz = qz, pv3 = pv3 };

    [Fact]
    public void Body_without_the_key_allows_everything_whatever_was_parsed()
    {
        var parsed = Only();
        var access = GameAccess.FromJson("{\"data\":{\"user\":{\"acnumber\":\"1\"}}}", parsed);
        Assert.NotSame(parsed, access);
        for (int mode = 0; mode <= 4; mode++) Assert.True(access.IsAllowed(mode));
    }

    [Theory]
    [InlineData("{\"gameAccess\":{\"pv\":false}}", true, true)]
    [InlineData("{\"gameAccess\":{}}", false, false)]      // parsed record missing: allow all
    [InlineData("", true, false)]
    [InlineData(null, true, false)]
    [InlineData("{\"gameaccess\":{}}", true, false)]      // the key is matched exactly
    [InlineData("{\"x\":\"gameAccess\"}", true, true)]   // a quoted value counts too: the check is textual
    public void Parsed_record_is_used_only_with_the_quoted_key(string? raw, bool haveParsed, bool expectParsed)
    {
        var parsed = haveParsed ? Only(ro: true) : null;
        var access = GameAccess.FromJson(raw, parsed);
        Assert.Equal(expectParsed, ReferenceEquals(parsed, access));
    }

    [Theory]
    [InlineData(0, "pv")]
    [InlineData(1, "pv1")]
    [InlineData(2, "ro")]
    [InlineData(3, "tamsel")]
    [InlineData(4, "pv3")]
    [InlineData(7, "pv")]
    [InlineData(-1, "pv")]
    public void IsAllowed_reads_the_mode_flag(int mode, string flag)
    {
        foreach (var allowed in new[] { "pv", "pv1", "ro", "tamsel", "pv3" })
        {
            var access = allowed switch
            {
                "pv" => Only(pv: true),
                "pv1" => Only(pv1: true),
                "ro" => Only(ro: true),
                "tamsel" => Only(tl: true, qz: true),
                _ => Only(pv3: true),
            };
            Assert.Equal(allowed == flag, access.IsAllowed(mode));
        }
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Tamsel_needs_both_flags(bool tl, bool qz, bool expected)
    {
        var access = Only(tl: tl, qz: qz);
        Assert.Equal(expected, access.Tamsel);
        Assert.Equal(expected, access.AnyAllowed);
        Assert.Equal(expected, access.IsAllowed(3));
    }

    [Fact]
    public void ToString_names_the_five_modes()
    {
        Assert.Equal("pv=True pv1=False ro=True tamsel=False pv3=True",
            Only(pv: true, ro: true, tl: true, pv3: true).ToString());
    }

    [Fact]
    public void Flags_absent_from_a_present_object_stay_true()
    {
        const string body = "{\"data\":{\"user\":{\"gameAccess\":{\"ro\":false}}}}";
        Assert.True(BackendJson.TryParse<ProfileResponse>(body, out var profile, out _));
        var access = GameAccess.FromJson(body, profile.data?.user?.gameAccess);
        Assert.False(access.ro);
        Assert.True(access.pv && access.pv1 && access.Tamsel && access.pv3);
    }

    [Theory]
    [InlineData("pv", true)]
    [InlineData("ro", false)]
    [InlineData("zz", true)]
    [InlineData("zd", false)]
    [InlineData("absent", true)]   // like the named flags: left out, it allows
    [InlineData("zq", false)]      // neither true nor false: not a yes
    public void Flags_the_list_does_not_name_are_read_from_the_profile(string flag, bool expected)
    {
        Assert.True(BackendJson.TryParse<GameAccess>("{\"pv\":true,\"ro\":false,\"zz\":true,\"zd\":false,\"zq\":\"yes\"}", out var access, out var error), error);
        Assert.Equal(expected, access.Allows(flag));
    }
}
