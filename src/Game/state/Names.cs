namespace DuskRaid.Game.State;

/// <summary>
/// The names that bind code to scene data: scene names, tags, object names and message names. Code that
/// looks an object up, tests a tag or sends a message uses these, so a name is written once.
/// </summary>
public static class Names
{
    /// <summary>Scenes of the build list, as the screens and controllers load and test them.</summary>
    public static class Scene
    {
        public const string SplashScreen = "SplashScreen";
        public const string MainMenu = "MainMenu";
        public const string LevelSelection = "LevelSelection";
        public const string PlayerSelection = "PlayerSelection";
        public const string NightP5 = "NightP5";
        public const string Western = "Western";
        public const string NightSurvival = "NightSurvival";
        public const string Tutorial = "Tutorial";
    }

    /// <summary>Tags of scene objects.</summary>
    public static class Tag
    {
        public const string GameController = "GameController";
        public const string Player = "Player";
        public const string Medic = "Medic";
        public const string Ammo = "Ammo";
        public const string Food = "Food";
        public const string Enemy1 = "Enemy1";
        public const string Enemy2 = "Enemy2";
        public const string Enemy3 = "Enemy3";
        public const string Scope = "Scope";
        public const string Flesh = "flesh";
        public const string Metal = "metal";
        public const string Wood = "wood";
        public const string Water = "water";
        public const string Glass = "glass";
        public const string NoDecal = "nodecal";
        public const string Untagged = "Untagged";
        public const string Weapons = "Weapons";
    }

    /// <summary>Object names that code finds by name.</summary>
    public static class ObjectName
    {
        /// <summary>The level controller's object, spelled so.</summary>
        public const string GameContoller = "GameContoller";
        public const string SFXController = "SFXController";
        public const string FX_AudioSource = "FX_AudioSource";
        public const string Soldier_Ragdoll = "Soldier_Ragdoll";
        public const string LevelSelectSFX = "LevelSelect-SFX";
        public const string PlayerController = "playerController";
        public const string MainMenu = "MainMenu";
        public const string SplashScreen = "SplashScreen";
        public const string LevelSelection = "LevelSelection";
        public const string PlayerSelection = "PlayerSelection";
    }

    /// <summary>Named messages between scene objects.</summary>
    public static class Message
    {
        /// <summary>Damage that counts as the player's kill.</summary>
        public const string Damage1 = "Damage1";
        /// <summary>Damage from volumes, flames, arrows and the enemies' own shots.</summary>
        public const string Damage = "Damage";
        public const string dorecoil = "dorecoil";
        public const string doRetract = "doRetract";
        public const string doNormal = "doNormal";
        public const string pickAmmo = "pickAmmo";
        public const string melee = "melee";
        public const string throwstuff = "throwstuff";
    }
}
