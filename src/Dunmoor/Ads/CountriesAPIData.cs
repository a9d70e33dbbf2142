using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The geolocation answer (only its country name is read) and the table of countries served by "GOOGLE".
/// The table keeps its own short forms ("Viet Nam", "South Korea") and is matched by substring.
/// </summary>
public sealed class CountriesAPIData
{
    /// <summary>The English country name of the answer; null when the answer had none.</summary>
    public string? country_name;

    /// <summary>The countries served by "GOOGLE": the Americas, then Asia and the Pacific, then Europe, Africa and the Middle East.</summary>
    public static readonly string[] google_supported_countries =
    [
        // The Americas
        "Anguilla", "Antigua and Barbuda", "Argentina", "Aruba", "Bahamas", "Barbados", "Belize", "Bermuda",
        "Bolivia", "Brazil", "Canada", "Cayman Islands", "Chile", "Colombia", "Costa Rica", "Dominica",
        "Dominican Republic", "Ecuador", "El Salvador", "Falkland Islands (Malvinas)", "French Guiana", "Grenada",
        "Guadeloupe", "Guatemala", "Guyana", "Haiti", "Honduras", "Jamaica", "Martinique", "Mexico", "Montserrat",
        "Netherlands Antilles", "Nicaragua", "Panama", "Paraguay", "Peru", "Puerto Rico", "Saint Kitts and Nevis",
        "Saint Lucia", "Saint Vincent and the Grenadines", "St. Pierre and Miquelon", "Suriname",
        "Trinidad and Tobago", "Turks and Caicos Islands", "United States", "United States Minor Outlying Islands",
        "Uruguay", "Venezuela", "Virgin Islands (British)", "Virgin Islands (U.S.)",
        // Asia and the Pacific
        "American Samoa", "Antarctica", "Australia", "Bangladesh", "Bhutan", "Brunei Darussalam", "Cambodia",
        "Christmas Island", "Cocos (Keeling) Islands", "Cook Islands", "East Timor", "Fiji", "French Polynesia",
        "French Southern Territories", "Guam", "Heard and McDonald Islands", "Hong Kong", "India", "Indonesia",
        "Japan", "Kiribati", "Lao People's Democratic Republic", "Macau", "Malaysia", "Maldives", "Marshall Islands",
        "Micronesia", "Mongolia", "Nauru", "Nepal", "New Caledonia", "New Zealand", "Niue", "Norfolk Island",
        "Northern Mariana Islands", "Pakistan", "Palau", "Papua New Guinea", "Philippines", "Pitcairn", "Samoa",
        "Singapore", "Solomon Islands", "South Georgia and The South Sandwich Islands", "South Korea", "Sri Lanka",
        "St. Helena", "Taiwan", "Thailand", "Tokelau", "Tonga", "Tuvalu", "Vanuatu", "Viet Nam",
        "Wallis and Futuna Islands",
        // Europe, Africa and the Middle East
        "Albania", "Algeria", "Andorra", "Angola", "Armenia", "Austria", "Azerbaijan", "Bahrain", "Belarus",
        "Belgium", "Benin", "Bosnia and Herzegovina", "Botswana", "Bouvet Island", "British Indian Ocean Territory",
        "Bulgaria", "Burkina Faso", "Burundi", "Cameroon", "Cape Verde", "Central African Republic", "Chad",
        "Comoros", "Congo", "Congo, Democratic Republic", "Cote d'Ivoire", "Croatia", "Cyprus", "Czech Republic",
        "Denmark", "Djibouti", "Egypt", "Equatorial Guinea", "Eritrea", "Estonia", "Ethiopia", "Faroe Islands",
        "Finland", "France", "Gabon", "Gambia", "Georgia", "Germany", "Ghana", "Gibraltar", "Greece", "Greenland",
        "Guinea", "Guinea-Bissau", "Hungary", "Iceland", "Iraq", "Ireland", "Israel", "Italy", "Jordan",
        "Kazakhstan", "Kenya", "Kuwait", "Kyrgyzstan", "Latvia", "Lebanon", "Lesotho", "Liberia", "Libya",
        "Liechtenstein", "Lithuania", "Luxembourg", "Macedonia", "Madagascar", "Malawi", "Mali", "Malta",
        "Mauritania", "Mauritius", "Mayotte", "Moldova", "Monaco", "Montenegro", "Morocco", "Mozambique", "Namibia",
        "Netherlands", "Niger", "Nigeria", "Norway", "Oman", "Palestinian Territory", "Poland", "Portugal", "Qatar",
        "Reunion", "Romania", "Rwanda", "San Marino", "Sao Tome and Principe", "Saudi Arabia", "Senegal", "Serbia",
        "Seychelles", "Sierra Leone", "Slovakia", "Slovenia", "South Africa", "Spain",
        "Svalbard and Jan Mayen Islands", "Swaziland", "Sweden", "Switzerland", "Tajikistan", "Tanzania", "Togo",
        "Tunisia", "Turkey", "Turkmenistan", "Uganda", "Ukraine", "United Arab Emirates", "United Kingdom",
        "Uzbekistan", "Vatican", "Western Sahara", "Yemen", "Zambia", "Zimbabwe",
    ];

    /// <summary>Reads a geolocation answer; null when the text is not a JSON object.</summary>
    public static CountriesAPIData? CreateFromJSON(string? jsonString)
    {
        // A body that is no JSON object is an ordinary failed lookup here, not a fault worth an error line.
        if (!JsonNode.TryParse(jsonString, out var node, out _) || !node.IsObject) return null;
        return JsonRecord.FromNode<CountriesAPIData>(node);
    }

    /// <summary>
    /// True when <paramref name="country"/> contains a table entry anywhere (ordinal, case-sensitive), so a
    /// reported "Papua New Guinea" matches "Guinea" while "Somalia" does not match "Mali".
    /// </summary>
    public static bool IsGoogleSupportedCountry(string? country)
    {
        if (string.IsNullOrEmpty(country)) return false;
        foreach (var entry in google_supported_countries)
            if (country.Contains(entry, StringComparison.Ordinal)) return true;
        return false;
    }
}
