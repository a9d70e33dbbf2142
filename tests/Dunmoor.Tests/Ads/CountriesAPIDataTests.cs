/*
 * Pins the table that decides whether a country is served by Google, and the parsing of the
 * geolocation answer that supplies the country's name. The tests call the static members of
 * CountriesAPIData directly, without server or fixture, so each row stands alone.
 */
namespace Dunmoor.Tests;

public sealed class CountriesAPIDataTests
{
    /// <summary>
    /// The match runs one way: the given name must hold a whole entry. "South Korea" passes while
    /// "Korea" fails, since a name shorter than the entry cannot contain it.
    /// </summary>
    [Theory]
    [InlineData("United States", true)]
    [InlineData("India", true)]
    [InlineData("South Korea", true)]
    [InlineData("Viet Nam", true)]
    [InlineData("Papua New Guinea", true)]      // holds the entry Guinea (and is one itself)
    [InlineData("Independent State of Samoa", true)]
    [InlineData("Congo, Democratic Republic", true)]
    [InlineData("Korea", false)]
    [InlineData("Vietnam", false)]
    [InlineData("Czechia", false)]
    [InlineData("Somalia", false)]              // "Mali" is not in it: case counts
    [InlineData("united states", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_country_is_served_by_google_when_it_contains_a_table_entry(string? country, bool google) =>
        Assert.Equal(google, CountriesAPIData.IsGoogleSupportedCountry(country));

    /// <summary>
    /// An object that lacks the name still parses, so the result itself is non-null and only
    /// country_name is null.
    /// </summary>
    [Theory]
    [InlineData("{\"ip\":\"1.2.3.4\",\"country_name\":\"India\",\"city\":\"Pune\"}", "India")]
    [InlineData("{}", null)]
    [InlineData("{\"country_name\":null}", null)]
    public void The_geolocation_answer_gives_its_country_name(string json, string? country) =>
        Assert.Equal(country, CountriesAPIData.CreateFromJSON(json)!.country_name);

    /// <summary>
    /// Valid JSON of another kind, such as an array or a bare string, must give null too, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html></html>")]
    [InlineData("[\"India\"]")]
    [InlineData("\"India\"")]
    [InlineData(null)]
    public void An_answer_that_is_no_JSON_object_reads_as_nothing(string? text) =>
        Assert.Null(CountriesAPIData.CreateFromJSON(text));

    [Fact]
    public void The_table_keeps_its_own_short_forms_exactly()
    {
        Assert.Contains("Falkland Islands (Malvinas)", CountriesAPIData.google_supported_countries);
        Assert.Contains("Lao People's Democratic Republic", CountriesAPIData.google_supported_countries);
        Assert.Contains("St. Pierre and Miquelon", CountriesAPIData.google_supported_countries);
        // Compares whole entries, so the spelling with a space does not count.
        Assert.DoesNotContain("Vietnam", CountriesAPIData.google_supported_countries);
        Assert.Equal("Anguilla", CountriesAPIData.google_supported_countries[0]);
        Assert.Equal("Zimbabwe", CountriesAPIData.google_supported_countries[^1]);
    }
}
