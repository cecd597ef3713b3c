using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Phase of the map front end.</summary>
public enum StateGame
{
    unknown = -1,
    init = 0,
    loading = 1,
    menu = 11,
    game = 21,
}

/// <summary>One rival of a race or one row of the world ranking.</summary>
[Serializable]
public class Data_AI
{
    public string Name = "";
    public Sprite? flag;
    /// <summary>Lower-case country code of <see cref="flag"/>.</summary>
    public string countryCode = "";
}

/// <summary>The geolocation answer.</summary>
[Serializable]
public class CountryData
{
    public string country = "";
    public string countryCode = "";
}

/// <summary>The rival names.</summary>
[Serializable]
public class Data_NamePlayer
{
    public List<string> namePlayer = new();
}

/// <summary>Coin prices of the shop items, one per item in shop order.</summary>
[Serializable]
public class Data_ball
{
    public List<int> price = new();
    public List<int> adsUnlock = new();

    /// <summary>The price of item <paramref name="index"/>; −1 when the list has none.</summary>
    public int PriceOf(int index) => index >= 0 && index < price.Count ? price[index] : -1;
}
