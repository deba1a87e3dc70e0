#!/usr/bin/env python3
"""Writes the language files (Resources/Localization/<Language>.json) from the built-in data sheet's
names and the game's fixed texts. Run from src/Content: python3 Tools/make_localization.py"""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.dirname(HERE)
SHEET = os.path.join(CONTENT, "Resources", "IPSpecific", "datasheet_initial.json")
OUT = os.path.join(CONTENT, "Resources", "Localization")

# key: (English, German)
FIXED = {
    "common_ok_btn": ("OK", "OK"),
    "common_yes_btn": ("Yes", "Ja"),
    "common_no_btn": ("No", "Nein"),
    "common_close_btn": ("Close", "Schließen"),
    "common_loading_txt": ("Loading...", "Lädt..."),
    "common_levelup_title_txt": ("Level {0}", "Level {0}"),
    "error_nointernet": ("No internet connection. Please try again later.", "Keine Internetverbindung. Bitte versuche es später noch einmal."),
    "error_generic": ("Something went wrong. Please try again.", "Etwas ist schiefgelaufen. Bitte versuche es noch einmal."),
    "installIsCorruptAndroid": ("The game data could not be read. Please reinstall the game.", "Die Spieldaten konnten nicht gelesen werden. Bitte installiere das Spiel neu."),
    "version_txt": ("Version {0}", "Version {0}"),
    "menu_dailybonus_title_txt": ("Daily Bonus", "Tagesbonus"),
    "notification_dailybonus_message": ("Your daily bonus is ready. Come and collect it!", "Dein Tagesbonus ist bereit. Hol ihn dir!"),
    "daily_quest_title": ("Daily Quests", "Tagesaufgaben"),
    "NTF_NEW_QUEST": ("New daily quests are waiting for you!", "Neue Tagesaufgaben warten auf dich!"),
    "NTF_CLAIM_QUEST": ("You completed a quest. Claim your reward!", "Du hast eine Aufgabe geschafft. Hol dir deine Belohnung!"),
    "daily_challenge_title": ("Daily Challenge", "Tägliche Herausforderung"),
    "NTF_DAILYCHALLENGE_ALMOST_END": ("The daily challenge ends in {0} minutes. Race now!", "Die tägliche Herausforderung endet in {0} Minuten. Fahr jetzt los!"),
    "menu_settings_buildversion_txt": ("Version {0}", "Version {0}"),
}

# The level creator's rows and worlds.
FIXED.update({
    "menu_levelcreator_tabbar_create_btn": ("CREATE", "ERSTELLEN"),
    "menu_levelcreator_play_btn": ("PLAY", "SPIELEN"),
    "menu_levelcreator_nonpublishedname_txt": ("Draft", "Entwurf"),
    "menu_levelcreator_cell_editplay_button": ("EDIT / PLAY", "BEARBEITEN"),
    "levelcreator_world_1_name": ("Sunny Bay", "Sonnenbucht"),
    "levelcreator_world_2_name": ("Jungle Falls", "Dschungelfälle"),
    "levelcreator_world_3_name": ("Frosty Peaks", "Frostgipfel"),
})

def main():
    sheet = json.load(open(SHEET, encoding="utf-8"))
    languages = {"English": {}, "German": {}}
    for key, (en, de) in FIXED.items():
        languages["English"][key] = en
        languages["German"][key] = de
    # The sheet's names already tell the skins apart.
    for row in sheet["Rides"]:
        for lang in languages.values():
            lang[f"menu_rideselect_item_{row['identifier']}_txt"] = row["rideName"]
    for row in sheet["Characters"]:
        for lang in languages.values():
            lang[f"menu_charselect_item_{row['identifier']}_txt"] = row["characterName"]
    os.makedirs(OUT, exist_ok=True)
    for language, table in languages.items():
        data = {"translations": [{"key": k, "value": v} for k, v in table.items()]}
        with open(os.path.join(OUT, language + ".json"), "w", encoding="utf-8") as f:
            json.dump(data, f, ensure_ascii=False, indent=1)
            f.write("\n")

if __name__ == "__main__":
    main()
