using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>Names people send, made safe to show: the forms a hostile or careless client can send.</summary>
public sealed class PersonNameTests
{
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("  Ana  ", "Ana")]
    [InlineData("", PersonName.Default)]
    [InlineData(null, PersonName.Default)]
    [InlineData("\u0007\u0000\n\t", PersonName.Default)]
    [InlineData("A\u0000n\u001ba", "Ana")]
    [InlineData("A\u202Ena", "Ana")] // right-to-left override
    [InlineData("Ana\r\nBolt", "AnaBolt")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀", "🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀🚀")]
    [InlineData("Ñandú", "Ñandú")]
    [InlineData("\uD800lone", "lone")] // a lone surrogate
    public void A_name_is_cut_to_sixteen_code_points_without_control_characters(string? raw, string expected)
    {
        Assert.Equal(expected, PersonName.Clean(raw));
    }
}
