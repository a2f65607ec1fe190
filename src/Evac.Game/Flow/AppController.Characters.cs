/// <summary>
/// The player characters as the shop sees them: the definitions' list, each owned from the start when its price is 0 and
/// otherwise once bought with coins (a <see cref="SavedDataTUCategory.SKIN"/> count of the save data named after the
/// template). The chosen character is remembered in the preferences store (<see cref="CharacterPreferenceKey"/>) when it is owned.
/// </summary>
public partial class AppController
{
    public const string CharacterPreferenceKey = "character";

    /// <summary>Raised after the shown player character changed or was bought.</summary>
    public EditorEvent onCharacterChanged = new();

    List<SceneObject> Characters => coreGame!.def!.charactersCommon.charactersPrefabs;

    public int CharacterCount => Characters.Count;

    /// <summary>Position of the player character now standing in the level, in the definitions' list.</summary>
    public int CurrentCharacterIndex => Math.Max(0, Characters.IndexOf(coreGame!.CurrentPlayerPrefab!));

    /// <summary>Template name of the character at <paramref name="index"/>.</summary>
    public string GetCharacterName(int index) => Characters[index].Name;

    public int GetCharacterPrice(int index)
    {
        var prices = coreGame!.def!.charactersCommon.charactersPrices;
        return index < prices.Count ? Math.Max(0, prices[index]) : 0;
    }

    public bool IsCharacterOwned(int index) =>
        GetCharacterPrice(index) == 0 || Data.inventory.GetCount(SkinOf(index)) > 0;

    /// <summary>Shows the character <paramref name="dir"/> steps further (wrapping) and remembers it when it is owned.</summary>
    public void ChangeCharacter(int dir)
    {
        coreGame!.ChangePlayerCharacter(dir);
        Remember(CurrentCharacterIndex);
        onCharacterChanged.Invoke();
    }

    /// <summary>
    /// Buys the character shown now when the coins suffice: the price is taken, the character is owned and remembered,
    /// saved at once. Returns whether it is owned afterwards; nothing changes when the coins do not suffice.
    /// </summary>
    public bool BuyCurrentCharacter()
    {
        var index = CurrentCharacterIndex;
        if (IsCharacterOwned(index))
            return true;
        var price = GetCharacterPrice(index);
        if (GetCurrencies() < price)
            return false;
        Data.inventory.AddReward(SavedDataTUType.CURRENCY, -price);
        Data.inventory.AddReward(SkinOf(index), 1);
        savedDataController!.SaveData();
        Remember(index);
        onCurrenciesChanged.Invoke();
        onCharacterChanged.Invoke();
        return true;
    }

    /// <summary>The remembered character's template when it is still listed and owned, otherwise the first one.</summary>
    SceneObject? RememberedCharacter()
    {
        var characters = Characters;
        var remembered = Preferences.GetString(CharacterPreferenceKey);
        var index = characters.FindIndex(c => c.Name == remembered);
        return index >= 0 && IsCharacterOwned(index) ? characters[index] : characters.Count > 0 ? characters[0] : null;
    }

    void Remember(int index)
    {
        if (!IsCharacterOwned(index))
            return;
        Preferences.SetString(CharacterPreferenceKey, GetCharacterName(index));
        Preferences.Save();
    }

    SavedDataTUType SkinOf(int index) => new(SavedDataTUCategory.SKIN, GetCharacterName(index));
}
