namespace Game.Data.Player;

public static partial class PlayerDataMigrator
{
    /// <summary>Old character ids and their new names; each id is looked up once.</summary>
    public static readonly IReadOnlyDictionary<string, string> CharacterTable = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["CH_DevilGuy"] = "CH_CostumeBoy_Skin01", ["CH_MaleA"] = "CH_ShirtGuy_01",
        ["CH_Fairy"] = "CH_FairyGirl", ["CH_MaleB"] = "CH_ShirtGuy_02",
        ["CH_FemaleA"] = "CH_DressGirl_01", ["CH_MaleC"] = "CH_JacketMan_Skin01",
        ["CH_FemaleB"] = "CH_DressGirl_02", ["CH_MaleD"] = "CH_CasualArmyGuy",
        ["CH_FemaleAngel"] = "CH_AngelGirl", ["CH_MaleE"] = "CH_ArmyGuy_Skin04",
        ["CH_AngelGirl"] = "CH_DressGirl_02", ["CH_MaleF"] = "CH_ShirtGuyOstra",
        ["CH_FemaleC"] = "CH_DressedGirl_Skin01", ["CH_MaleG"] = "CH_Universal_Skin02",
        ["CH_FemaleD"] = "CH_CasualArmyGirl", ["CH_MaleH"] = "CH_Universal_Skin03",
        ["CH_FemaleDevil"] = "CH_DevilGirl_01", ["CH_MalePirate"] = "CH_PirateGuy",
        ["CH_FemaleDevil02"] = "CH_CostumeGirl_Skin02", ["CH_MaleRapper"] = "CH_RapperGuy",
        ["CH_FemaleE"] = "CH_CasualBowTieGirl_Skin01", ["CH_MaleZombie"] = "CH_CostumeBoyZombie",
        ["CH_FemaleF"] = "CH_ArmyGirl_Skin03", ["CH_MaleZombie02"] = "CH_CostumeBoy_Skin03",
        ["CH_FemaleG"] = "CH_UniversalGirl_Skin02", ["CH_Princess"] = "CH_CostumeGirlPrincess_01",
        ["CH_FemaleH"] = "CH_UniversalGirl_Skin03", ["CH_Santaclaus"] = "CH_SantaClaus_Skin01",
        ["CH_FemaleRocker"] = "CH_RockGirl", ["CH_Skeleton"] = "CH_CostumeBoy_Skin02",
        ["CH_FemaleZombie"] = "CH_CostumeZombieGirl", ["CH_SuperheroGirl"] = "CH_SuperheroGirl_Skin01",
        ["CH_FemaleZombie02"] = "CH_CostumeGirl_Skin03", ["CH_SuperheroMan"] = "CH_SuperheroMan_Skin01",
    };

    /// <summary>Old ride ids and their new names.</summary>
    public static readonly IReadOnlyDictionary<string, string> RideTable = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["RI_Airplane_Army"] = "RI_AirplaneArmy", ["RI_Shark_Halloween"] = "RI_Shark_Skin05",
        ["RI_Airplane_Ostra"] = "RI_AirplaneOstra", ["RI_Skateboard_B"] = "RI_Skateboard_BlinkLigh",
        ["RI_Cart01_BlinkLigh_B"] = "RI_Cart01_BlinkLigh", ["RI_Skateboard"] = "RI_Skateboard_Skin02",
        ["RI_Hovercraft_Love"] = "RI_Hovercraft_Skin01", ["RI_SportsCar_BlinkLigh_B"] = "RI_SportsCar_BlinkLigh",
        ["RI_Hovercraft_Rescue"] = "RI_Hovercraft_Skin03", ["RI_Truck_Christmas"] = "RI_OstraTruck_Christmas",
        ["RI_Hovercraft_Ostra"] = "RI_Hovercraft_Skin04", ["RI_Truck_Fire"] = "RI_OstraTruck_Fire",
        ["RI_Hovercraft_Halloween"] = "RI_Hovercraft_Skin06", ["RI_Truck_BlinkLigh_B"] = "RI_OstraTruck_Neon2",
        ["RI_Hovercraft_Army"] = "RI_Hovercraft_Skin02", ["RI_Scooter_Pink"] = "RI_Vespa_Pink",
        ["RI_MonsterTruck_Flames"] = "RI_MonsterTruck_Skin02", ["RI_VintageMotorcycle_Neon"] = "RI_MotorcycleNeon",
        ["RI_MonsterTruck_Green"] = "RI_MonsterTruck_Skin01", ["RI_VintageMotorcycle_Army"] = "RI_MotorcycleArmy",
        ["RI_MonsterTruck_Ostra"] = "RI_MonsterTruck_Skin03", ["RI_VintageMotorcycle_Fire"] = "RI_MotorCycleFire",
        ["RI_VintageCar"] = "RI_Oldtimer_Skin01", ["RI_VintageMotorcycle_Ostra"] = "RI_MotorcycleOstra",
        ["RI_Unicorn_Pink"] = "RI_RealUnicorn_Pink", ["RI_SportsCar_Army"] = "RI_ArcadeCarArmy",
        ["RI_Unicorn"] = "RI_RealUnicorn_Skin01", ["RI_SportsCar_Neon"] = "RI_ArcadeCar_Neon",
        ["RI_Unicorn_Gold"] = "RI_RealUnicorn_Skin04", ["RI_Hoverboard"] = "RI_Skateboard_Skin03",
        ["RI_Scooter_Gold"] = "RI_Scooter_Skin04",
    };
}
