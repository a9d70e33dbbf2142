/*
 * Checks how PluralRule reads a gettext Plural-Forms header and picks a form for a number. Parse
 * returns a rule, or null when the header is malformed, and FormFor then evaluates the expression
 * and gives a zero-based form index.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class PluralRuleTests
{
    private const string Germanic = "nplurals=2; plural=(n != 1);";
    private const string French = "nplurals=2; plural=(n > 1);";
    /// <summary>
    /// For 21, 21%10 is 1 and 21%100 is not 11, so form 0. For 11 the first test fails and 11%10 is
    /// below 2, so form 2. For 22 the second test holds, so form 1.
    /// </summary>
    private const string Russian = "nplurals=3; plural=(n%10==1 && n%100!=11 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);";

    [Theory]
    // English, German, Spanish, Portuguese: only 1 is singular; 0 is plural.
    [InlineData(Germanic, new long[] { 1 }, new long[] { 0, 2, 5, 11, 21, 101, 1000 }, null)]
    // French: 0 and 1 are singular.
    [InlineData(French, new long[] { 0, 1 }, new long[] { 2, 5, 11, 21, 100 }, null)]
    // Russian: 1, 21, 101 one; 2-4, 22-24 few; 0, 5-20, 25, 111-114 many.
    [InlineData(Russian, new long[] { 1, 21, 31, 101, 1001 }, new long[] { 2, 3, 4, 22, 23, 24, 102, 1002 }, new long[] { 0, 5, 11, 12, 13, 14, 19, 20, 25, 100, 111, 112, 114 })]
    public void Each_language_picks_the_form_its_grammar_asks_for(string header, long[] form0, long[] form1, long[]? form2)
    {
        var rule = PluralRule.Parse(header);
        Assert.NotNull(rule);
        Assert.Equal(form2 == null ? 2 : 3, rule.Count);
        foreach (var n in form0) Assert.True(rule.FormFor(n) == 0, $"{n} -> {rule.FormFor(n)}, expected 0");
        foreach (var n in form1) Assert.True(rule.FormFor(n) == 1, $"{n} -> {rule.FormFor(n)}, expected 1");
        // A two-form language passes null here, and the loop then has nothing to check.
        foreach (var n in form2 ?? []) Assert.True(rule.FormFor(n) == 2, $"{n} -> {rule.FormFor(n)}, expected 2");
    }

    [Theory]
    [InlineData("nplurals=2; plural=n != 1")]             // no trailing semicolon, no brackets
    [InlineData("nplurals=1; plural=0;")]                  // Japanese-style single form
    [InlineData("nplurals=3; plural=n==1 ? 0 : n==2 ? 1 : 2;")]
    public void Well_formed_rules_in_other_spellings_are_read(string header) => Assert.NotNull(PluralRule.Parse(header));

    /// <summary>
    /// Refusal means null, not an exception. The cases are a missing count, an open bracket, a ?:
    /// without its second half, a function call, a count that is no number, and an unknown
    /// operator.
    /// </summary>
    [Theory]
    [InlineData("plural=(n != 1);")]
    [InlineData("nplurals=2; plural=(n != 1;")]
    [InlineData("nplurals=2; plural=n != 1 ? 0;")]
    [InlineData("nplurals=2; plural=system(n);")]
    [InlineData("nplurals=x; plural=n;")]
    [InlineData("nplurals=2; plural=n !! 1;")]
    public void Malformed_rules_are_refused(string header) => Assert.Null(PluralRule.Parse(header));

    [Fact]
    public void A_rule_pointing_past_its_forms_takes_the_last_form_and_division_by_zero_is_not_a_crash()
    {
        // With n = 5 the divisor is 5 - 5 = 0, and adding 7 aims beyond forms 0 and 1. The
        // expected answer is 1, the last form.
        var rule = PluralRule.Parse("nplurals=2; plural=n / (n - n) + 7;")!;
        Assert.Equal(1, rule.FormFor(5));
    }
}
