using System.Globalization;

namespace Korvane.Server;

/// <summary>
/// Where the stand-in's address-and-location answer places the player: a fixed place in Germany unless the admin
/// command moved them (a US player in California gets the country "US" and the region "CA" as location).
/// </summary>
public static class ComplianceLocation
{
    private const string CountryKey = "location_country", RegionKey = "location_region";

    /// <summary>The country, city and location the answer carries.</summary>
    public static (string Country, string City, string Location) Read(ComplianceBackend backend)
    {
        if (backend.Meta(CountryKey) is not { } country) return (KorvaneServer.FixedCountry, KorvaneServer.FixedCity, KorvaneServer.FixedLocation);
        return (country, "", backend.Meta(RegionKey) ?? "");
    }

    /// <summary>Moves the player; false for a country or region that is not two to three letters.</summary>
    public static bool Set(ComplianceBackend backend, string country, string? region)
    {
        static bool Code(string s) => s.Length is >= 2 and <= 3 && s.All(char.IsAsciiLetter);
        if (!Code(country) || region is not null && !Code(region)) return false;
        backend.SetMeta(CountryKey, country.ToUpper(CultureInfo.InvariantCulture));
        backend.SetMeta(RegionKey, region?.ToUpper(CultureInfo.InvariantCulture) ?? "");
        return true;
    }
}
