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
    "menu_rideselect_acceleration_txt": ("Acceleration", "Beschleunigung"),
    "menu_rideselect_speed_txt": ("Speed", "Tempo"),
    "menu_charselect_balancing_txt": ("Balance", "Balance"),
    "menu_charselect_boost_txt": ("Boost", "Boost"),
    "menu_charselect_diamondbtn_description_txt": ("Unlocks at level {0} - or buy it now", "Ab Level {0} - oder jetzt kaufen"),
    "menu_selection_unlock_level_txt": ("Unlocks at level {0}", "Ab Level {0}"),
    "recommended_subtitle_txt": ("Race this level with the recommended ride!", "Fahr dieses Level mit dem empfohlenen Gefährt!"),
    "popup_tryout_description_txt": ("Liked it? Keep it for good at a special price!", "Hat es dir gefallen? Behalte es zum Sonderpreis!"),
    "special_ride_txt": ("Liked it? Get it in the shop!", "Hat es dir gefallen? Hol es dir im Shop!"),
    "daily_challenge_title": ("Daily Challenge", "Tägliche Herausforderung"),
    "levelselect_levelcreator_btn": ("Level Creator", "Level-Editor"),
    "ribbon_best_value": ("Best value", "Bester Preis"),
    "ribbon_limited": ("Limited", "Begrenzt"),
    "ribbon_everything": ("Everything", "Alles"),
    "ribbon_starter": ("Starter", "Starter"),
    "ribbon_new": ("New", "Neu"),
    "pack_neon_promo": ("Neon pack", "Neon-Paket"),
    "pack_boys_promo": ("Boys pack", "Jungs-Paket"),
    "pack_girls_promo": ("Girls pack", "Mädchen-Paket"),
    "pack_crew_promo": ("Crew pack", "Crew-Paket"),
    "pack_everything_promo": ("Everything!", "Alles!"),
    "pack_starter_boy_promo": ("Starter pack", "Starterpaket"),
    "pack_starter_girl_promo": ("Starter pack", "Starterpaket"),
    "pack_vehicles_promo": ("Vehicles pack", "Fahrzeug-Paket"),
    "menu_dailybonus_title_txt": ("Daily Bonus", "Tagesbonus"),
    "notification_dailybonus_message": ("Your daily bonus is ready. Come and collect it!", "Dein Tagesbonus ist bereit. Hol ihn dir!"),
    "daily_quest_title": ("Daily Quests", "Tagesaufgaben"),
    "NTF_NEW_QUEST": ("New daily quests are waiting for you!", "Neue Tagesaufgaben warten auf dich!"),
    "NTF_CLAIM_QUEST": ("You completed a quest. Claim your reward!", "Du hast eine Aufgabe geschafft. Hol dir deine Belohnung!"),
    "daily_challenge_title": ("Daily Challenge", "Tägliche Herausforderung"),
    "NTF_DAILYCHALLENGE_ALMOST_END": ("The daily challenge ends in {0} minutes. Race now!", "Die tägliche Herausforderung endet in {0} Minuten. Fahr jetzt los!"),
    "menu_settings_buildversion_txt": ("Version {0}", "Version {0}"),
    "common_buy_btn": ("BUY", "KAUFEN"),
    "goldpopup_title": ("Not enough gold", "Nicht genug Gold"),
    "powerup_shield_name": ("Shield", "Schild"),
    "powerup_coindoubler_name": ("Coin Doubler", "Münzverdoppler"),
    "powerup_superhero_name": ("Superhero", "Superheld"),
    "goldpopup_message": ("Get the missing gold now!", "Hol dir das fehlende Gold jetzt!"),
    "diamondpopup_title": ("Not enough diamonds", "Nicht genug Diamanten"),
    "diamondpopup_message": ("Get more diamonds now!", "Hol dir jetzt mehr Diamanten!"),
    "pack_neon_title": ("Neon Pack", "Neon-Paket"),
    "pack_neon_promo": ("Glow down every slide!", "Leuchte jede Rutsche hinab!"),
    "pack_boys_title": ("Boys Pack", "Jungs-Paket"),
    "pack_boys_promo": ("Two new riders!", "Zwei neue Fahrer!"),
    "pack_girls_title": ("Girls Pack", "Mädchen-Paket"),
    "pack_girls_promo": ("Two new riders!", "Zwei neue Fahrerinnen!"),
    "pack_crew_title": ("Crew Pack", "Crew-Paket"),
    "pack_crew_promo": ("The whole crew at once!", "Die ganze Crew auf einmal!"),
    "pack_everything_title": ("Everything Pack", "Alles-Paket"),
    "pack_everything_promo": ("Every rider and every ride!", "Alle Fahrer und alle Fahrzeuge!"),
    "pack_starter_boy_title": ("Starter Pack", "Starterpaket"),
    "pack_starter_boy_promo": ("The best start in the park!", "Der beste Start im Park!"),
    "pack_starter_girl_title": ("Starter Pack", "Starterpaket"),
    "pack_starter_girl_promo": ("The best start in the park!", "Der beste Start im Park!"),
    "pack_vehicles_title": ("Vehicles Pack", "Fahrzeug-Paket"),
    "pack_vehicles_promo": ("Three fast new rides!", "Drei schnelle neue Fahrzeuge!"),
    "ribbon_best_value": ("BEST VALUE", "BESTER WERT"),
    "ribbon_limited": ("LIMITED", "BEGRENZT"),
    "ribbon_everything": ("EVERYTHING", "ALLES"),
    "ribbon_starter": ("STARTER", "START"),
    "ribbon_new": ("NEW", "NEU"),
    "stunt_front360": ("Front flip", "Vorwärtssalto"),
    "stunt_back360": ("Back flip", "Rückwärtssalto"),
    "generic_ghost_name_txt": ("Ghost", "Geist"),
    "rank_1st": ("1st", "1."),
    "rank_2nd": ("2nd", "2."),
    "rank_3rd": ("3rd", "3."),
    "rank_4th": ("4th", "4."),
    "dailychallenge_league_bronze": ("BRONZE LEAGUE", "BRONZELIGA"),
    "dailychallenge_league_silver": ("SILVER LEAGUE", "SILBERLIGA"),
    "dailychallenge_league_gold": ("GOLD LEAGUE", "GOLDLIGA"),
    "daily_opponent_target_txt": ("Target", "Ziel"),
    "league_requirement": ("Reach level {0} to race in this league!", "Erreiche Level {0}, um in dieser Liga zu fahren!"),
    "league_unlocked": ("{0} UNLOCKED!", "{0} FREIGESCHALTET!"),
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
    # The bonus text of a broken obstacle is its destructables identifier.
    german_obstacles = {"DEST_Barrel": "Fass", "DEST_Crate": "Holzkiste", "DEST_Buoy": "Boje", "DEST_Cone": "Leitkegel",
                        "DEST_Sandcastle": "Sandburg", "DEST_Beachball": "Wasserball", "DEST_Umbrella": "Sonnenschirm", "DEST_IceBlock": "Eisblock"}
    for row in sheet["Destructables"]:
        languages["English"][row["identifier"]] = row["nameReadabilityOnly"]
        languages["German"][row["identifier"]] = german_obstacles.get(row["identifier"], row["nameReadabilityOnly"])
    os.makedirs(OUT, exist_ok=True)
    for language, table in languages.items():
        data = {"translations": [{"key": k, "value": v} for k, v in table.items()]}
        with open(os.path.join(OUT, language + ".json"), "w", encoding="utf-8") as f:
            json.dump(data, f, ensure_ascii=False, indent=1)
            f.write("\n")

if __name__ == "__main__":
    main()
