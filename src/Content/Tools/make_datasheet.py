#!/usr/bin/env python3
"""Writes the built-in data sheet (Resources/IPSpecific/datasheet_initial.json) and the id table
(ContentIds.cs) from one set of design numbers. Run from src/Content: python3 Tools/make_datasheet.py"""
import json, math, os, struct

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.dirname(HERE)

WORLDS = 4
LEVELS_PER_WORLD = 12
STAR_GATES = {13: 20, 19: 34, 25: 50, 31: 70, 37: 90, 43: 112}  # first level id -> total stars needed

# Rides: base id, name, starting (acc, speed, balance, boost), caps, gold cost, diamond cost,
# unlock level, skins (suffix, shading, background, extra diamond cost), super turbo.
RIDES = [
    ("Tube", "Inflatable Tube", (1, 1, 2, 1), (8, 8, 10, 8), 0, 0, 0, [("Skin01", "Default", "Default"), ("Skin02", "Default", "Default"), ("Skin03", "Neon", "Night")], False),
    ("Surfboard", "Surfboard", (2, 2, 2, 1), (10, 10, 10, 9), 900, 0, 2, [("Skin01", "Default", "Default"), ("Skin02", "Default", "Default")], False),
    ("BananaBoat", "Banana Boat", (2, 2, 3, 2), (11, 10, 12, 10), 1800, 0, 3, [("Skin01", "Default", "Default"), ("Skin02", "XMAS", "Default")], False),
    ("Jetski", "Jet-Ski", (3, 4, 2, 3), (13, 14, 11, 13), 3500, 0, 5, [("Skin01", "Default", "Default"), ("Skin02", "Default", "Default"), ("Skin03", "Neon", "Night")], True),
    ("Scooter", "Scooter", (4, 3, 3, 3), (14, 13, 13, 12), 5000, 0, 7, [("Skin01", "Default", "Default"), ("Skin02", "Default", "Default")], False),
    ("Skateboard", "Skateboard", (4, 4, 4, 4), (15, 14, 15, 14), 7000, 0, 9, [("Skin01", "Default", "Default"), ("Skin02", "Neon", "Night")], False),
    ("Hovercraft", "Hovercraft", (5, 5, 4, 5), (16, 16, 15, 16), 9500, 0, 11, [("Skin01", "Default", "Default"), ("Skin02", "Default", "Default")], True),
    ("MonsterTruck", "Monster Truck", (6, 5, 6, 5), (17, 16, 18, 16), 12500, 0, 13, [("Skin01", "Default", "Default"), ("Skin02", "XMAS", "Default")], True),
    ("RaceCar", "Race Car", (7, 7, 5, 6), (19, 20, 17, 18), 16000, 0, 15, [("Skin01", "Default", "Default"), ("Skin02", "Neon", "Night")], True),
    ("Rocket", "Rocket Sled", (8, 8, 6, 8), (20, 20, 18, 20), 0, 450, 17, [("Skin01", "Neon", "Night")], True),
]
# Characters: base id, name, sex, gold cost, diamond cost, unlock level, skins (suffix, shading).
CHARACTERS = [
    ("Surfer", "Surfer Dude", "male", 0, 0, 0, [("Skin01", "Default"), ("Skin02", "Default")]),
    ("Lifeguard", "Lifeguard", "female", 0, 0, 0, [("Skin01", "Default"), ("Skin02", "Default")]),
    ("Diver", "Deep Diver", "male", 1200, 0, 3, [("Skin01", "Default"), ("Skin02", "Neon")]),
    ("Mermaid", "Mermaid", "female", 1200, 0, 3, [("Skin01", "Default"), ("Skin02", "Neon")]),
    ("Pirate", "Pirate", "male", 3000, 0, 6, [("Skin01", "Default")]),
    ("Captain", "Captain", "female", 3000, 0, 6, [("Skin01", "Default")]),
    ("Astronaut", "Astronaut", "male", 6000, 0, 10, [("Skin01", "Default")]),
    ("Skater", "Skater Girl", "female", 6000, 0, 10, [("Skin01", "Default")]),
    ("SantaClaus", "Santa Claus", "male", 0, 250, 12, [("Skin01", "XMAS")]),
    ("SnowQueen", "Snow Queen", "female", 0, 250, 12, [("Skin01", "XMAS")]),
]
# The super-hero powerup's riders: rows of their own, never sold, listed or drawn for ghosts.
SUPERHEROES = [("CH_SuperheroMan_Skin01", "Superhero", "male"), ("CH_SuperheroGirl_Skin01", "Supergirl", "female")]
SUPERHERO_RIDE = "RI_SuperheroMan_Skin01"

TRACK_PIECES = [  # id, visible in the editor's palette, most per track (-1: no limit)
    ("Start", False, 1), ("Finish", True, 1), ("CheckPoint", True, 5),
    ("Straight_Short", True, -1), ("Straight_Long", True, -1),
    ("Curve_Left", True, -1), ("Curve_Right", True, -1), ("Curve_Left_Wide", True, -1), ("Curve_Right_Wide", True, -1),
    ("Slope_Down", True, -1), ("Slope_Up", True, -1), ("Ramp_Jump", True, 10), ("Funnel", True, 4),
    ("Halfpipe", True, 6), ("Tunnel", True, 8), ("Corkscrew_Left", True, 3), ("Corkscrew_Right", True, 3),
    ("Loop", True, 2), ("Booster", True, 10), ("Splash_Pool", True, 3),
]
DESTRUCTABLES = [  # id, readable name, gold, trial score
    ("DEST_Barrel", "Barrel", 5, 20), ("DEST_Crate", "Wooden crate", 5, 20), ("DEST_Buoy", "Buoy", 3, 15),
    ("DEST_Cone", "Traffic cone", 2, 10), ("DEST_Sandcastle", "Sand castle", 8, 35), ("DEST_Beachball", "Beach ball", 3, 15),
    ("DEST_Umbrella", "Parasol", 6, 25), ("DEST_IceBlock", "Ice block", 10, 40),
]
PICKUP_REWARDS = [("pickup_coin", 0, 1, 0, 10), ("pickup_coinstack", 0, 10, 0, 50)]  # key, diamonds, gold, xp, score

def ride_ids():
    for base, *_rest in RIDES:
        for suffix, *_ in _rest[-2]:
            yield f"RI_{base}_{suffix}"

def finish_distance(world, lid):
    """Where a race by distance ends: the x where the level's finish piece begins, a few metres before its line."""
    path = os.path.join(CONTENT, "Resources", "IPSpecific", "Track Data", "Tracks", f"Level_{world}_{lid}.json")
    with open(path) as f:
        blocks = json.load(f)["Blocks"]
    finish = next(b for b in blocks if b["Source"] == "Finish")
    return int(finish["P"]["x"])

# The tutorial races its levels without ghosts, so their stars come from time limits: those the level's ghosts set.
TUTORIAL_LEVELS = (1, 2)

def ghost_finish_time(world, lid, skill):
    """The last key time of a built-in ghost's x curve (its finish): the file's version byte, then the curve's keys."""
    path = os.path.join(CONTENT, "Resources", "IPSpecific", "Track Data", "Recordings", f"Level_{world}_{lid}", f"Ghost_{skill}.bytes")
    with open(path, "rb") as f:
        data = f.read()
    count = struct.unpack_from("<h", data, 2)[0]
    return struct.unpack_from("<f", data, 4 + 17 * (count - 1) + 9)[0]

def star_limits(world, lid, t):
    """One, two and three stars' time limits: a run under a limit beats the slow, the fair and the fast ghost in turn."""
    if lid in TUTORIAL_LEVELS:
        return [math.ceil(ghost_finish_time(world, lid, skill)) for skill in ("Slow", "Fair", "Fast")]
    return [int(t * 1.4), int(t * 1.2), t]

def level_rows():
    rows = []
    ride_by_unlock = sorted(((r[6], f"RI_{r[0]}_Skin01") for r in RIDES), key=lambda x: x[0])
    for world in range(1, WORLDS + 1):
        for n in range(LEVELS_PER_WORLD):
            lid = (world - 1) * LEVELS_PER_WORLD + n + 1
            t = 38 + 2 * lid + 6 * (world - 1)  # three-star time in seconds
            ride = [r for u, r in ride_by_unlock if u <= max(0, lid // 3)][-1]
            caps = next(c for base, _n, _s, c, *_ in RIDES if ride == f"RI_{base}_Skin01")
            rec = min(1 + (lid * 14) // (WORLDS * LEVELS_PER_WORLD), min(caps) - 1)
            one, two, three = star_limits(world, lid, t)
            rows.append({
                "id": lid, "worldId": world, "finishDistance": finish_distance(world, lid),
                "star1ScoreRequired": one, "star2ScoreRequired": two, "star3ScoreRequired": three,
                "rideAcceleration": rec, "rideBalance": max(1, rec - 1), "rideSpeed": rec, "rideBoost": max(1, rec - 1),
                "recommendedRide": ride, "starRequirement": STAR_GATES.get(lid, 0),
            })
    return rows

def track_name(level):
    return f"Level_{level['worldId']}_{level['id']}"

def rides_rows():
    rows, rid = [], 1
    for base, name, start, caps, gold, dia, unlock, skins, turbo in RIDES:
        for i, (suffix, shading, background) in enumerate(skins):
            skin_dia = 0 if i == 0 else 60 + 20 * i + dia // 5
            rows.append({
                "id": rid, "identifier": f"RI_{base}_{suffix}", "rideName": f"{name} {i + 1}",
                "startingAcceleration": start[0], "accelerationCap": caps[0], "startingSpeed": start[1], "speedCap": caps[1],
                "startingBalance": start[2], "balanceCap": caps[2], "startingBoost": start[3], "boostCap": caps[3],
                "diamondCost": dia if i == 0 else skin_dia, "goldCost": gold if i == 0 else 0,
                "goldUnlockLevel": unlock if i == 0 else unlock + 1, "available": True, "iap": "",
                "excludeReward": False, "fixedCharacter": "", "highlightEffect": shading != "Default",
                "characterIconOverride": "", "incompatibleGhost": False, "materialOverride": shading,
                "backgroundType": background, "showIfNotPurchased": True, "superTurboEffect": turbo,
                "cameraFovOverride": 0.0, "amountofads": 0 if unlock == 0 else 2 + unlock // 3,
            })
            rid += 1
    rows.append({
        "id": rid, "identifier": SUPERHERO_RIDE, "rideName": "Superhero Cape", "startingAcceleration": 12, "accelerationCap": 12,
        "startingSpeed": 14, "speedCap": 14, "startingBalance": 12, "balanceCap": 12, "startingBoost": 14, "boostCap": 14,
        "diamondCost": 0, "goldCost": 0, "goldUnlockLevel": -1, "available": True, "iap": "", "excludeReward": True,
        "fixedCharacter": "", "highlightEffect": False, "characterIconOverride": "CH_SuperheroMan_Skin01",
        "incompatibleGhost": True, "materialOverride": "Default", "backgroundType": "Default", "showIfNotPurchased": False,
        "superTurboEffect": True, "cameraFovOverride": 40.0, "amountofads": 0,
    })
    return rows

def character_rows():
    rows, cid = [], 1
    for base, name, sex, gold, dia, unlock, skins in CHARACTERS:
        for i, (suffix, shading) in enumerate(skins):
            rows.append({
                "id": cid, "identifier": f"CH_{base}_{suffix}", "characterName": f"{name} {i + 1}", "sex": sex,
                "diamondCost": dia if i == 0 else 80 + dia // 5, "goldCost": gold if i == 0 else 0,
                "goldUnlockLevel": unlock if i == 0 else unlock + 2, "available": True, "iap": "",
                "excludeReward": False, "fixedRide": "", "highlightEffect": shading != "Default",
                "incompatibleGhost": False, "materialOverride": shading, "showIfNotPurchased": True,
            })
            cid += 1
    for ident, name, sex in SUPERHEROES:
        rows.append({
            "id": cid, "identifier": ident, "characterName": name, "sex": sex, "diamondCost": 0, "goldCost": 0,
            "goldUnlockLevel": -1, "available": True, "iap": "", "excludeReward": True,
            "fixedRide": SUPERHERO_RIDE, "highlightEffect": False, "incompatibleGhost": True,
            "materialOverride": "Default", "showIfNotPurchased": False,
        })
        cid += 1
    return rows

def reward(key, diamonds=0, gold=0, xp=0, score=0, coin=0, shield=0, hero=0, other=""):
    return {"identifier": key, "diamondAmount": diamonds, "goldAmount": gold, "xpAmount": xp, "scoreAmount": score,
            "coinDoublerAmount": coin, "shieldAmount": shield, "superHeroAmount": hero, "otherPrizes": other}

PACKS = [  # id, category, title, reward key, contents, gender, background, limited key, ribbon
    (0, "character_ride", "pack_neon_title", "pack_0_neon_reward", reward("pack_0_neon_reward", 100, 2000, other="RI_Tube_Skin03, RI_Jetski_Skin03, RI_Skateboard_Skin02"), "Both", "Night", "", "ribbon_best_value"),
    (1, "character", "pack_boys_title", "pack_1_reward", reward("pack_1_reward", 50, 1000, other="CH_Diver_Skin02, CH_Pirate_Skin01"), "Male", "Default", "limited_offer_pack_1", "ribbon_limited"),
    (2, "character", "pack_girls_title", "pack_2_reward", reward("pack_2_reward", 50, 1000, other="CH_Mermaid_Skin02, CH_Captain_Skin01"), "Female", "Default", "limited_offer_pack_1", "ribbon_limited"),
    (3, "character", "pack_crew_title", "pack_3_reward", reward("pack_3_reward", 120, 2500, other="CH_Diver_Skin02, CH_Pirate_Skin01, CH_Mermaid_Skin02, CH_Captain_Skin01"), "Both", "Default", "", "ribbon_best_value"),
    (4, "other", "pack_everything_title", "pack_4_all_reward", reward("pack_4_all_reward", 500, 25000, coin=10, shield=10, hero=5, other="CH_ALL, RI_ALL"), "Both", "Night", "", "ribbon_everything"),
    (5, "character_ride", "pack_starter_boy_title", "pack_5_starter_reward", reward("pack_5_starter_reward", 80, 1500, coin=3, shield=3, other="CH_Surfer_Skin02, RI_Surfboard_Skin01"), "Male", "Default", "", "ribbon_starter"),
    (6, "character_ride", "pack_starter_girl_title", "pack_6_starter_reward", reward("pack_6_starter_reward", 80, 1500, coin=3, shield=3, other="CH_Lifeguard_Skin02, RI_Surfboard_Skin01"), "Female", "Default", "", "ribbon_starter"),
    (22, "ride", "pack_vehicles_title", "pack_22_vehicles_reward", reward("pack_22_vehicles_reward", 60, 3000, other="RI_Hovercraft_Skin02, RI_MonsterTruck_Skin02, RI_RaceCar_Skin02"), "Both", "Default", "", "ribbon_new"),
]
PACK_PRICES = {0: ("com.kelvanzorra.bz.pack.neon", "9.99"), 1: ("com.kelvanzorra.bz.pack.boys", "4.99"), 2: ("com.kelvanzorra.bz.pack.girls", "4.99"),
               3: ("com.kelvanzorra.bz.pack.crew", "7.99"), 4: ("com.kelvanzorra.bz.pack.everything", "29.99"), 5: ("com.kelvanzorra.bz.pack.starter.boy", "1.99"),
               6: ("com.kelvanzorra.bz.pack.starter.girl", "1.99"), 22: ("com.kelvanzorra.bz.pack.vehicles", "5.99")}

def rewards_rows():
    rows = [
        reward("level_star1_reward", gold=60, xp=25), reward("level_star2_reward", gold=80, xp=35), reward("level_star3_reward", gold=110, xp=50),
        reward("bonus_star1_reward", gold=80, xp=30), reward("bonus_star2_reward", gold=110, xp=40), reward("bonus_star3_reward", diamonds=2, gold=150, xp=60),
        reward("ugc_level_star1_reward", gold=20, xp=10), reward("ugc_level_star2_reward", gold=30, xp=15), reward("ugc_level_star3_reward", gold=40, xp=20),
        reward("single_stunt_reward", gold=15, score=250), reward("stunt_front360", gold=20, score=400), reward("stunt_back360", gold=25, score=500),
        reward("endless_milestone_reward", gold=50, xp=10, score=1000), reward("level_share_reward", diamonds=5, gold=200, xp=50),
        reward("advertisement_watchvideo", diamonds=3), reward("advertisement_watchvideo_selection", diamonds=5),
    ]
    rows += [reward(k, d, g, x, s) for k, d, g, x, s in PICKUP_REWARDS]
    rows += [p[4] for p in PACKS]
    return rows

def settings_rows():
    values = {
        "ads_banner_enabled": "true", "ads_interstitial_enabled": "true", "all_pack_preview_id_priority": "4,0,22,3",
        "amount_of_challenges_to_schedule": "3", "amount_of_tries_before_skip_checkpoint": "3",
        "character_offer_diamonds_percentage": "60", "chest_duplicate_gold_compensation": "250", "crosspromo_video_countdown": "10",
        "dailychallenge_max_time_in_seconds": "180", "dailychallenge_retry_for_free": "false", "diamonds_multiplier_cap": "50",
        "end_tutorial_after_step": "16", "fallback_character_identifier": "CH_Surfer_Skin01", "fallback_ride_identifier": "RI_Tube_Skin01",
        "forced_recommended_ride_or_character_female": "CH_Mermaid_Skin01", "forced_recommended_ride_or_character_male": "CH_Diver_Skin01",
        "forced_recommended_tryout_for_free": "false", "free_full_restarts_per_race": "1", "free_restarts_from_checkpoint_per_race": "2",
        "ghost_override_characters": "", "ghost_override_rides": "", "gold_multiplier_cap": "1000",
        "limited_time_is_over_boy_pack_id": "1", "limited_time_is_over_girl_pack_id": "2", "max_boost_chain": "5", "max_score_multiplier": "8",
        "minimal_minutes_to_wait_until_sending_notification": "60", "no_diamonds_pack_shown_id": "22", "no_diamonds_show_purchase_diamonds": "true",
        "notify_minutes_before_challenge_ends": "60", "packpreview_order_by_id": "0, 22, 3, 4", "popups_unlock_on_level_complete": "3",
        "promotypes_rewarded_ads_order": "KZ, KZOSTRA, QVN", "required_levels_finished_to_show_rate": "6", "level_finish_interval_to_show_rate": "10",
        "restart_from_checkpoint_diamonds_cost": "5", "ride_offer_diamonds_percentage": "50", "score_per_airtime_second": "100",
        "show_ad_after_game_results": "true", "show_ad_when_returning_to_menu": "false", "show_forced_recommended_ride_or_character_after_levels": "8",
        "stunt_back360": "500", "stunt_front360": "400", "superhero_free_trials": "3", "trialstunt_back360": "750", "trialstunt_front360": "600",
        "tryout_attempts_per_day": "3", "tryoutpopup_diamonds_cost": "10", "tryoutpopup_diamonds_cost_no_internet": "15",
        "ucl_star1_requirement": "90", "ucl_star2_requirement": "70", "ucl_star3_requirement": "55", "winscoretrialbonus": "5000",
        "worldmap_boys_pack_id": "1", "worldmap_girls_pack_id": "2", "level_editor_price": "150", "level_editor_unlock_level": "4",
    }
    assert len(values) == 57, len(values)
    return [{"key": k, "value": v} for k, v in values.items()]

def cooldown_rows():
    rows = {"daily_tryout_attempts": 86400, "worldmap_pack_tease": 14400, "limited_offer_diamonds": 86400, "limited_offer_pack_1": 172800}
    return [{"identifier": k, "timeInSeconds": v} for k, v in rows.items()]

def wheel(ident, slices):
    row = {"spinIdentifier": ident}
    for i, (t, a, w) in enumerate(slices, 1):
        row[f"o{i}Type"], row[f"o{i}Amount"], row[f"o{i}Weight"] = t, a, w
    return row

def prize_wheels():
    return [
        wheel("PW_Daily", [("gold", 100, 30), ("diamond", 2, 15), ("PU_Shield", 1, 15), ("gold", 250, 15), ("xp", 50, 10), ("PU_CoinDoubler", 1, 10), ("diamond", 10, 4), ("gold", 1000, 1)]),
        wheel("PW_Chest", [("gold", 300, 25), ("diamond", 5, 20), ("PU_SuperHero", 1, 10), ("gold", 600, 15), ("PU_Shield", 2, 10), ("xp", 100, 10), ("diamond", 20, 5), ("CH_Pirate_Skin01", 1, 5)]),
        wheel("PW_LevelUp", [("gold", 200, 20), ("diamond", 3, 20), ("PU_CoinDoubler", 2, 15), ("gold", 500, 15), ("PU_Shield", 1, 10), ("xp", 75, 10), ("diamond", 15, 5), ("RI_Surfboard_Skin02", 1, 5)]),
        # The gold wheel of the after-race offer's first gift and the ad offers; the diamond wheel of the gift boxes.
        wheel("PW_gold1", [("gold", 100, 30), ("gold", 150, 24), ("gold", 200, 18), ("gold", 250, 12), ("gold", 300, 8), ("gold", 400, 5), ("gold", 500, 2), ("gold", 1000, 1)]),
        wheel("PW_diamond20", [("diamond", 1, 30), ("diamond", 2, 24), ("diamond", 3, 18), ("diamond", 4, 12), ("diamond", 5, 8), ("diamond", 8, 5), ("diamond", 10, 2), ("diamond", 20, 1)]),
    ]

USER_LEVEL_XP = [0, 100, 250, 450, 700, 1000, 1400, 1900, 2500, 3200, 4000, 5000, 6200, 7600, 9200, 11000, 13000, 15500, 18500, 22000]

def user_levels():
    rows = []
    for i, xp in enumerate(USER_LEVEL_XP):
        n = i + 1
        ms = ["", "", ""] if n == len(USER_LEVEL_XP) else [f"level{n}_m{m}" for m in (1, 2, 3)]
        rows.append({"level": n, "requiredXp": xp, "milestoneOne": ms[0], "milestoneTwo": ms[1], "milestoneThree": ms[2]})
    return rows

def powerups():
    return [
        {"identifier": "PU_Shield", "type": "consumable", "nameTranslationKey": "powerup_shield_name", "goldCost": 300, "diamondCost": 3, "amount": 1, "saleBanner": ""},
        {"identifier": "PU_CoinDoubler", "type": "consumable", "nameTranslationKey": "powerup_coindoubler_name", "goldCost": 400, "diamondCost": 4, "amount": 1, "saleBanner": ""},
        {"identifier": "PU_SuperHero", "type": "consumable", "nameTranslationKey": "powerup_superhero_name", "goldCost": 900, "diamondCost": 8, "amount": 1, "saleBanner": "sale_banner_popular"},
    ]

def store_items():
    def item(i, cat, cell, name, value, dia, gold, iap="", lkey="", liap="", discount=""):
        return {"id": i, "category": cat, "storeCellType": cell, "name": name, "value": value, "costDiamonds": dia, "costGold": gold,
                "iap": iap, "limitedOfferIap": liap, "limitedOfferKey": lkey, "discount": discount}
    return [
        item(1, "diamonds", "default", "Handful of diamonds", 60, 0, 0, "com.kelvanzorra.bz.diamonds.60"),
        item(2, "diamonds", "default", "Bag of diamonds", 150, 0, 0, "com.kelvanzorra.bz.diamonds.150", discount="+24%"),
        item(3, "diamonds", "default", "Chest of diamonds", 400, 0, 0, "com.kelvanzorra.bz.diamonds.400", discount="+32%"),
        item(4, "diamonds", "default", "Vault of diamonds", 1000, 0, 0, "com.kelvanzorra.bz.diamonds.1000", discount="+65%"),
        item(5, "diamonds", "default", "Limited diamonds", 250, 0, 0, "com.kelvanzorra.bz.diamonds.250", "limited_offer_diamonds", "com.kelvanzorra.bz.diamonds.250.limited", "+25%"),
        item(6, "gold", "default", "Pile of gold", 1000, 10, 0),
        item(7, "gold", "default", "Sack of gold", 3000, 25, 0, discount="+20%"),
        item(8, "gold", "default", "Mountain of gold", 10000, 70, 0, discount="+42%"),
        item(9, "pack", "pack", "Everything pack", 4, 0, 0, "com.kelvanzorra.bz.pack.everything"),
        item(10, "offerwall", "default", "Free diamonds", 0, 0, 0),
    ]

def pack_rows():
    rows = []
    for pid, cat, title, key, _r, gender, background, lkey, ribbon in PACKS:
        iap, price = PACK_PRICES[pid]
        rows.append({"id": pid, "category": cat, "titleLocalizationKey": title, "iap": iap, "iapOldPrice": "" if not lkey else str(round(float(price) * 2, 2)),
                     "packRewardKey": key, "display": True, "excludeFreeAwardCheck": pid in (5, 6), "limitedOfferKey": lkey,
                     "limitedOfferIap": iap + ".limited" if lkey else "", "disableIfTimeIsOver": bool(lkey), "highlightCell": pid in (0, 4),
                     "genderSpecific": gender, "backgroundType": background, "ribbonTextKey": ribbon, "showAnimatedPreview": pid in (0, 4, 22),
                     "promotionalTextKey": title.replace("_title", "_promo")})
    return rows

def daily_challenge_rewards():
    rows = []
    for league, mult, top_male, top_female in [("Bronze", 1, "CH_Surfer_Skin02", "CH_Lifeguard_Skin02"), ("Silver", 2, "CH_Diver_Skin02", "CH_Mermaid_Skin02"), ("Gold", 4, "CH_Pirate_Skin01", "CH_Captain_Skin01")]:
        for lo, hi, d, g, x, male, female in [(1, 1, 10, 500, 100, top_male, top_female), (2, 3, 5, 300, 60, "PW_Daily", "PW_Daily"), (4, 10, 2, 150, 40, "", ""), (11, -1, 0, 50, 20, "", "")]:
            rows.append({"league": league, "minimumRank": lo, "maximumRank": hi, "diamondAmount": d * mult, "goldAmount": g * mult, "xpAmount": x * mult,
                         "maleRewards": male, "femaleRewards": female})
    return rows

def special_offers():
    return [
        {"type": "gold", "amount": 500, "tier1": 30, "costType": "diamond", "costAmount": 5},
        {"type": "gold", "amount": 1500, "tier1": 15, "costType": "diamond", "costAmount": 12},
        {"type": "diamond", "amount": 10, "tier1": 15, "costType": "gold", "costAmount": 1500},
        {"type": "xp", "amount": 150, "tier1": 10, "costType": "gold", "costAmount": 600},
        {"type": "PU_Shield", "amount": 2, "tier1": 10, "costType": "gold", "costAmount": 500},
        {"type": "PU_CoinDoubler", "amount": 2, "tier1": 10, "costType": "gold", "costAmount": 700},
        {"type": "PU_SuperHero", "amount": 1, "tier1": 5, "costType": "diamond", "costAmount": 6},
        {"type": "RI_BananaBoat_Skin02", "amount": 1, "tier1": 3, "costType": "diamond", "costAmount": 40},
        {"type": "CH_Pirate_Skin01", "amount": 1, "tier1": 2, "costType": "diamond", "costAmount": 45},
    ]

def sheet():
    return {
        "SheetVersion": [{"versionnumber": 1, "gameversion": "2.38.0", "identifier": "default"}],
        "SheetRegions": [{"sheetIdentifier": "default", "languageIdentifier": "en"}],
        "Levels": level_rows(), "Characters": character_rows(), "Rides": rides_rows(),
        "TrackPieces": [{"identifier": i, "visibleForUser": v, "amount": a} for i, v, a in TRACK_PIECES],
        "Rewards": rewards_rows(),
        "Destructables": [{"identifier": i, "nameReadabilityOnly": n, "score": s, "trialScore": t} for i, n, s, t in DESTRUCTABLES],
        "Settings": settings_rows(), "CooldownTimes": cooldown_rows(), "PrizeWheel": prize_wheels(), "UserLevels": user_levels(),
        "Powerups": powerups(), "StoreItems": store_items(), "Packs": pack_rows(),
        "DailyChallengeRewards": daily_challenge_rewards(), "SpecialOfferItems": special_offers(),
    }

def cs_list(name, items, doc):
    body = ",\n".join(f'        "{i}"' for i in items)
    return f"    /// <summary>{doc}</summary>\n    public static readonly string[] {name} =\n    {{\n{body},\n    }};\n"

def content_ids(data):
    levels = data["Levels"]
    q = '"'
    lists = "\n".join([
        cs_list("RideIds", [r["identifier"] for r in data["Rides"]], f"Every ride row (each skin a row of its own); each needs a ride template under {q}Player/Rides/{q}."),
        cs_list("CharacterIds", [c["identifier"] for c in data["Characters"]], f"Every character row; each needs a character template under {q}Player/Characters/{q}."),
        cs_list("TrackPieceIds", [p["identifier"] for p in data["TrackPieces"]], f"The editor's pieces; each needs a piece template under {q}Track Data/Pieces/{q}."),
        cs_list("DestructableIds", [d["identifier"] for d in data["Destructables"]], "The breakable obstacles' identifiers, as set on the obstacles of the tracks."),
        cs_list("PickupRewardKeys", [p[0] for p in PICKUP_REWARDS] + ["pickup_diamond"], f"The pickup identifiers of the tracks ({q}pickup_diamond{q} is the level's diamond)."),
        cs_list("PrizeWheelIds", [w["spinIdentifier"] for w in data["PrizeWheel"]], "The prize wheels of the sheet."),
    ])
    level_lines = ",\n".join(f'        new({l["id"]}, {l["worldId"]}, "{track_name(l)}")' for l in levels)
    return f"""// Written by Tools/make_datasheet.py together with the built-in data sheet; edit the script, not this file.
namespace Content;

/// <summary>The ids of the built-in data sheet that other content (tracks, templates, scenes) must match.</summary>
public static class ContentIds
{{
    /// <summary>A campaign level: its id, its world and the name of its built-in track file.</summary>
    public readonly record struct LevelTrack(int LevelId, int WorldId, string TrackName);

    public const int WorldCount = {WORLDS};

    /// <summary>Every campaign level of the sheet with its track ("Track Data/Tracks/" + name).</summary>
    public static readonly LevelTrack[] Levels =
    {{
{level_lines},
    }};

{lists}}}
"""

if __name__ == "__main__":
    data = sheet()
    with open(os.path.join(CONTENT, "Resources", "IPSpecific", "datasheet_initial.json"), "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
    with open(os.path.join(CONTENT, "ContentIds.cs"), "w") as f:
        f.write(content_ids(data))
