namespace Trusswork.Game.Flow;

/// <summary>
/// Shared constants: the experiment flags that switch whole features, persisted key names and the
/// physics layer numbers of the structure.
/// </summary>
public static class GameConstants
{
    /// <summary>
    /// Cohort names and the flags they switch, for the cohort <paramref name="cohortSource"/> gives (a game's
    /// <see cref="Core.TrussworkGame.CohortSource"/>). Every flag is evaluated when called; nothing is cached.
    /// </summary>
    public sealed class ABTest(Func<string?> cohortSource)
    {
        public const string c_LEADERBOARD = "LEADERBOARD";
        public const string c_COUNTER_C13 = "COUNTER_C13";
        public const string c_PVP = "PVP";
        public const string c_DAILY_REWARD = "DAILY_REWARD";
        public const string c_REWORK_UI = "REWORK_UI";
        public const string c_ECONOMIC = "ECONOMIC";
        public const string c_AD_FREQ = "AD_FREQ";
        public const string c_ZONING = "ZONING";
        public const string c_COUNTER = "COUNTER";
        public const string c_AD_FREQ2 = "AD_FREQ2";
        public const string c_RM_FORCEAD_LVL_COMP = "RM_FORCEAD_LVL_COMP";

        /// <summary>Whether the SDK's current cohort is exactly <paramref name="_Name"/> (ordinal, case-sensitive).</summary>
        public bool IsInCohort(string _Name)
        {
            var cohort = cohortSource();
            return !string.IsNullOrEmpty(cohort) && string.Equals(cohort, _Name, StringComparison.Ordinal);
        }

        /// <summary>The cohort of the 5-main/5-fall progression.</summary>
        public bool IsCOUNTER_C13() => IsInCohort(c_COUNTER_C13);

        /// <summary>Main progression alternates five main and five fall levels after level 10; rank view instead of the league.</summary>
        public bool Is5MAIN_5FALL() => IsCOUNTER_C13();

        /// <summary>The league: stars on level complete, the next level follows directly.</summary>
        public bool IsLEADERBOARD() => !IsCOUNTER_C13();

        /// <summary>Longer gaps between interstitials (60 s, 6 games).</summary>
        public bool IsAD_FREQ2() => IsInCohort(c_AD_FREQ2);

        /// <summary>No interstitial request after a level completes.</summary>
        public bool IsRMForce() => IsInCohort(c_RM_FORCEAD_LVL_COMP);

        /// <summary>Fall level groups unlocked by rewarded video; unlock offer after main levels.</summary>
        public bool IsBONUSLVL_RV() => true;

        /// <summary>The timed gift is offered.</summary>
        public bool IsDAILY_REWARD() => true;

        public bool IsREWORK_UI() => false;

        public bool IsECONOMIC() => false;

        public bool IsFAMOUS_RV() => true;

        public bool IsAD_FREQ() => true;

        public bool IsCounter() => IsInCohort(c_COUNTER);

        public bool IsZONING() => !IsCounter();
    }

    /// <summary>Names of persisted keys; each key belongs to the feature that reads and writes it.</summary>
    public static class GameData
    {
        public const string LEVEL = "LEVEL";
        public const string BATTLE_LEVEL = "BATTLE_LEVEL";
        public const string TUTORIAL = "TUTORIAL";
        public const string BEAMINTRO = "BEAMINTRO";
        public const string BEAMINTR_1 = "BEAMINTR_1";
        public const string FALLINTRO = "FALLINTRO";
        public const string BattleINTRO = "BattleINTRO";
        public const string COIN = "COIN";
        public const string SCORE = "SCORE";
        public const string NAME = "NAME";
    }

    /// <summary>Physics layers of the structure.</summary>
    public static class LayerData
    {
        /// <summary>A free node or a junction's anchor: a target for snapping and for the point hit test.</summary>
        public const int POINT = 11;

        /// <summary>A beam body in the build pose.</summary>
        public const int BEAM = 8;

        /// <summary>Not referenced by code; the input's hide mask is a scene setting.</summary>
        public const int HIDDEN = 6;

        /// <summary>A beam body after it broke.</summary>
        public const int BREAKED_BEAM = 16;
    }
}
