/*
 * Supplies the string identifiers under which the game's achievements and events are known to the
 * game service, so that callers name a constant instead of typing text. Each constant's value is
 * the same text as its name, and nothing here parses that text or looks a tier up from a number.
 * The achievement constants are gathered a second time, in declaration order, in the Achievements
 * list, which is kept by hand. The event constants stay out of that list and are reached through
 * EventFor, which picks one from a counter's type. The class holds no changing state, so its
 * members can be used in any order. A new achievement needs both a constant and a list entry, and
 * a new event needs both a constant and a case in EventFor.
 */
namespace Tessera.Game.Economy;

/// <summary>Identifiers of the game-services achievements (one per tier) and events; the values are configuration.</summary>
public static class GameServicesIds
{
    /// <summary>
    /// The literal is written out separately from the constant's name, so renaming the constant
    /// leaves the identifier as it was, and editing the literal changes the identifier without
    /// touching any caller. Being const, the value is copied into the code that uses it at compile
    /// time: an assembly that refers to it has to be rebuilt to see a new value. The double
    /// underscore belongs to the identifier in this whole family, and a single one would be a
    /// different string.
    /// </summary>
    public const string achievement_bloom__boom = "achievement_bloom__boom";
    /// <summary>
    /// The first entry of this family has no number, and the suffixes start at 5: by fives up to
    /// 25, then 50, 75 and 100. With the unnumbered one that makes nine identifiers, at indexes 0
    /// to 8 of Achievements.
    /// </summary>
    public const string achievement_bloom__boom_5 = "achievement_bloom__boom_5";
    public const string achievement_bloom__boom_10 = "achievement_bloom__boom_10";
    public const string achievement_bloom__boom_15 = "achievement_bloom__boom_15";
    public const string achievement_bloom__boom_20 = "achievement_bloom__boom_20";
    public const string achievement_bloom__boom_25 = "achievement_bloom__boom_25";
    public const string achievement_bloom__boom_50 = "achievement_bloom__boom_50";
    public const string achievement_bloom__boom_75 = "achievement_bloom__boom_75";
    public const string achievement_bloom__boom_100 = "achievement_bloom__boom_100";
    /// <summary>
    /// This family takes indexes 9 to 32 of Achievements, 24 entries in all. Its suffixes mix plain
    /// numbers with k and m forms, so a suffix can't be read with a plain integer parse or built by
    /// formatting a count.
    /// </summary>
    public const string achievement_colorful_touch = "achievement_colorful_touch";
    /// <summary>
    /// Easy to confuse with the 250k constant further down: the two differ by one trailing letter,
    /// both compile anywhere a string is expected, and a mix-up would only show as the wrong
    /// achievement. The same goes for 500 and 500k.
    /// </summary>
    public const string achievement_colorful_touch_250 = "achievement_colorful_touch_250";
    public const string achievement_colorful_touch_500 = "achievement_colorful_touch_500";
    /// <summary>
    /// From here the suffixes are shortened, so the text after 500 is 1k and not 1000. An
    /// identifier put together from the number 1000 would match no constant in this class.
    /// </summary>
    public const string achievement_colorful_touch_1k = "achievement_colorful_touch_1k";
    public const string achievement_colorful_touch_5k = "achievement_colorful_touch_5k";
    public const string achievement_colorful_touch_10k = "achievement_colorful_touch_10k";
    public const string achievement_colorful_touch_20k = "achievement_colorful_touch_20k";
    /// <summary>
    /// The only suffix between 20k and 30k. From 30k on they go up by tens to 100k, so a loop with
    /// one fixed step can't reproduce this family.
    /// </summary>
    public const string achievement_colorful_touch_25k = "achievement_colorful_touch_25k";
    public const string achievement_colorful_touch_30k = "achievement_colorful_touch_30k";
    public const string achievement_colorful_touch_40k = "achievement_colorful_touch_40k";
    public const string achievement_colorful_touch_50k = "achievement_colorful_touch_50k";
    public const string achievement_colorful_touch_60k = "achievement_colorful_touch_60k";
    public const string achievement_colorful_touch_70k = "achievement_colorful_touch_70k";
    public const string achievement_colorful_touch_80k = "achievement_colorful_touch_80k";
    public const string achievement_colorful_touch_90k = "achievement_colorful_touch_90k";
    public const string achievement_colorful_touch_100k = "achievement_colorful_touch_100k";
    /// <summary>
    /// Past 100k the suffixes go up by 50k as far as 400k, then jump to 500k and 1m. There is no
    /// 450k, so code that assumes an even step would ask for a constant that doesn't exist.
    /// </summary>
    public const string achievement_colorful_touch_150k = "achievement_colorful_touch_150k";
    public const string achievement_colorful_touch_200k = "achievement_colorful_touch_200k";
    /// <summary>
    /// Begins with the whole text of the 250 identifier, so a StartsWith test for that one matches
    /// this one too. Identifiers have to be compared as complete strings.
    /// </summary>
    public const string achievement_colorful_touch_250k = "achievement_colorful_touch_250k";
    public const string achievement_colorful_touch_300k = "achievement_colorful_touch_300k";
    public const string achievement_colorful_touch_350k = "achievement_colorful_touch_350k";
    public const string achievement_colorful_touch_400k = "achievement_colorful_touch_400k";
    public const string achievement_colorful_touch_500k = "achievement_colorful_touch_500k";
    /// <summary>
    /// The single suffix in m. In a plain text sort it would come before 250, although it closes
    /// the family here, so the order of the family rests on the order of the lines and not on the
    /// names.
    /// </summary>
    public const string achievement_colorful_touch_1m = "achievement_colorful_touch_1m";
    /// <summary>
    /// A family of one, with no numbered entries after it. It sits alone at index 33 of
    /// Achievements, between the two longer families, so code that groups identifiers by their
    /// suffix has to cope with a name that has none.
    /// </summary>
    public const string achievement_coloring_pro = "achievement_coloring_pro";
    /// <summary>
    /// Stands where a suffix of 1 would be: the next identifier is 2, and there is no constant
    /// ending in _1 in this family. Code that builds the name from a number needs a special case
    /// for the first entry.
    /// </summary>
    public const string achievement_daily_dedication = "achievement_daily_dedication";
    public const string achievement_daily_dedication_2 = "achievement_daily_dedication_2";
    public const string achievement_daily_dedication_3 = "achievement_daily_dedication_3";
    public const string achievement_daily_dedication_4 = "achievement_daily_dedication_4";
    public const string achievement_daily_dedication_5 = "achievement_daily_dedication_5";
    public const string achievement_daily_dedication_6 = "achievement_daily_dedication_6";
    public const string achievement_daily_dedication_7 = "achievement_daily_dedication_7";
    /// <summary>
    /// The run of consecutive numbers ends at 7. The next suffixes are 10, 14, 20 and 30, with
    /// uneven gaps, so the position in the family and the number part ways here: 10 is the eighth
    /// entry.
    /// </summary>
    public const string achievement_daily_dedication_10 = "achievement_daily_dedication_10";
    public const string achievement_daily_dedication_14 = "achievement_daily_dedication_14";
    public const string achievement_daily_dedication_20 = "achievement_daily_dedication_20";
    public const string achievement_daily_dedication_30 = "achievement_daily_dedication_30";
    /// <summary>
    /// From 30 up to 360 the suffixes rise by 15. Counting 45 as the first step, the suffix is 30 +
    /// 15 * n: n = 1 gives 45 and n = 22 gives 360.
    /// </summary>
    public const string achievement_daily_dedication_45 = "achievement_daily_dedication_45";
    public const string achievement_daily_dedication_60 = "achievement_daily_dedication_60";
    public const string achievement_daily_dedication_75 = "achievement_daily_dedication_75";
    public const string achievement_daily_dedication_90 = "achievement_daily_dedication_90";
    public const string achievement_daily_dedication_105 = "achievement_daily_dedication_105";
    public const string achievement_daily_dedication_120 = "achievement_daily_dedication_120";
    public const string achievement_daily_dedication_135 = "achievement_daily_dedication_135";
    public const string achievement_daily_dedication_150 = "achievement_daily_dedication_150";
    public const string achievement_daily_dedication_165 = "achievement_daily_dedication_165";
    public const string achievement_daily_dedication_180 = "achievement_daily_dedication_180";
    public const string achievement_daily_dedication_195 = "achievement_daily_dedication_195";
    public const string achievement_daily_dedication_210 = "achievement_daily_dedication_210";
    public const string achievement_daily_dedication_225 = "achievement_daily_dedication_225";
    public const string achievement_daily_dedication_240 = "achievement_daily_dedication_240";
    public const string achievement_daily_dedication_255 = "achievement_daily_dedication_255";
    public const string achievement_daily_dedication_270 = "achievement_daily_dedication_270";
    public const string achievement_daily_dedication_285 = "achievement_daily_dedication_285";
    public const string achievement_daily_dedication_300 = "achievement_daily_dedication_300";
    public const string achievement_daily_dedication_315 = "achievement_daily_dedication_315";
    public const string achievement_daily_dedication_330 = "achievement_daily_dedication_330";
    public const string achievement_daily_dedication_345 = "achievement_daily_dedication_345";
    public const string achievement_daily_dedication_360 = "achievement_daily_dedication_360";
    /// <summary>
    /// Breaks the step of 15: it follows 360 by 5, where the pattern would give 375. It is the 34th
    /// and last entry of the family, at index 67 of Achievements.
    /// </summary>
    public const string achievement_daily_dedication_365 = "achievement_daily_dedication_365";
    /// <summary>
    /// Unlike the family before it, this one numbers its first entry and has no unnumbered form.
    /// Otherwise the two use the same numbers in the same order, 34 entries each, so an entry here
    /// lies 34 places after its counterpart in Achievements: index 34 holds the first of that
    /// family and index 68 this one. The names are close enough (dedication, delight_day) to pick
    /// the wrong one from a completion list.
    /// </summary>
    public const string achievement_daily_delight_day_1 = "achievement_daily_delight_day_1";
    public const string achievement_daily_delight_day_2 = "achievement_daily_delight_day_2";
    public const string achievement_daily_delight_day_3 = "achievement_daily_delight_day_3";
    public const string achievement_daily_delight_day_4 = "achievement_daily_delight_day_4";
    public const string achievement_daily_delight_day_5 = "achievement_daily_delight_day_5";
    public const string achievement_daily_delight_day_6 = "achievement_daily_delight_day_6";
    public const string achievement_daily_delight_day_7 = "achievement_daily_delight_day_7";
    /// <summary>
    /// The text of the day_1 identifier is also the start of this one, of day_14 and of day_105 to
    /// day_195, so a search by prefix finds several achievements where one was meant.
    /// </summary>
    public const string achievement_daily_delight_day_10 = "achievement_daily_delight_day_10";
    public const string achievement_daily_delight_day_14 = "achievement_daily_delight_day_14";
    public const string achievement_daily_delight_day_20 = "achievement_daily_delight_day_20";
    public const string achievement_daily_delight_day_30 = "achievement_daily_delight_day_30";
    public const string achievement_daily_delight_day_45 = "achievement_daily_delight_day_45";
    public const string achievement_daily_delight_day_60 = "achievement_daily_delight_day_60";
    public const string achievement_daily_delight_day_75 = "achievement_daily_delight_day_75";
    public const string achievement_daily_delight_day_90 = "achievement_daily_delight_day_90";
    public const string achievement_daily_delight_day_105 = "achievement_daily_delight_day_105";
    public const string achievement_daily_delight_day_120 = "achievement_daily_delight_day_120";
    public const string achievement_daily_delight_day_135 = "achievement_daily_delight_day_135";
    public const string achievement_daily_delight_day_150 = "achievement_daily_delight_day_150";
    public const string achievement_daily_delight_day_165 = "achievement_daily_delight_day_165";
    public const string achievement_daily_delight_day_180 = "achievement_daily_delight_day_180";
    public const string achievement_daily_delight_day_195 = "achievement_daily_delight_day_195";
    public const string achievement_daily_delight_day_210 = "achievement_daily_delight_day_210";
    public const string achievement_daily_delight_day_225 = "achievement_daily_delight_day_225";
    public const string achievement_daily_delight_day_240 = "achievement_daily_delight_day_240";
    public const string achievement_daily_delight_day_255 = "achievement_daily_delight_day_255";
    public const string achievement_daily_delight_day_270 = "achievement_daily_delight_day_270";
    public const string achievement_daily_delight_day_285 = "achievement_daily_delight_day_285";
    public const string achievement_daily_delight_day_300 = "achievement_daily_delight_day_300";
    public const string achievement_daily_delight_day_315 = "achievement_daily_delight_day_315";
    public const string achievement_daily_delight_day_330 = "achievement_daily_delight_day_330";
    public const string achievement_daily_delight_day_345 = "achievement_daily_delight_day_345";
    public const string achievement_daily_delight_day_360 = "achievement_daily_delight_day_360";
    /// <summary>
    /// Closes the second run of 34, at index 101. A number added to or taken from only one of the
    /// two daily families would end the fixed distance of 34 between their entries.
    /// </summary>
    public const string achievement_daily_delight_day_365 = "achievement_daily_delight_day_365";
    /// <summary>
    /// Uses the same nine steps as the first family: no number, then 5, 10, 15, 20, 25, 50, 75 and
    /// 100. The splash_artist and treat_yourself families repeat them too, so within these four an
    /// entry's place in its family gives the same suffix: the fourth is 15 in each.
    /// </summary>
    public const string achievement_magic_touch = "achievement_magic_touch";
    public const string achievement_magic_touch_5 = "achievement_magic_touch_5";
    public const string achievement_magic_touch_10 = "achievement_magic_touch_10";
    public const string achievement_magic_touch_15 = "achievement_magic_touch_15";
    public const string achievement_magic_touch_20 = "achievement_magic_touch_20";
    public const string achievement_magic_touch_25 = "achievement_magic_touch_25";
    public const string achievement_magic_touch_50 = "achievement_magic_touch_50";
    public const string achievement_magic_touch_75 = "achievement_magic_touch_75";
    public const string achievement_magic_touch_100 = "achievement_magic_touch_100";
    /// <summary>
    /// Looks like the nine-step families but isn't one of them: it has twelve entries, at indexes
    /// 111 to 122, so a place in this family can't be carried over to those.
    /// </summary>
    public const string achievement_masterpiece_maker = "achievement_masterpiece_maker";
    public const string achievement_masterpiece_maker_5 = "achievement_masterpiece_maker_5";
    public const string achievement_masterpiece_maker_10 = "achievement_masterpiece_maker_10";
    /// <summary>
    /// Follows 10 directly, as there is no 15 or 20 in this family. The fourth entry here is 25,
    /// where the nine-step families have 15.
    /// </summary>
    public const string achievement_masterpiece_maker_25 = "achievement_masterpiece_maker_25";
    public const string achievement_masterpiece_maker_50 = "achievement_masterpiece_maker_50";
    public const string achievement_masterpiece_maker_75 = "achievement_masterpiece_maker_75";
    public const string achievement_masterpiece_maker_100 = "achievement_masterpiece_maker_100";
    public const string achievement_masterpiece_maker_125 = "achievement_masterpiece_maker_125";
    public const string achievement_masterpiece_maker_150 = "achievement_masterpiece_maker_150";
    public const string achievement_masterpiece_maker_175 = "achievement_masterpiece_maker_175";
    public const string achievement_masterpiece_maker_200 = "achievement_masterpiece_maker_200";
    /// <summary>
    /// The suffixes rise by 25 from 25 to 200, and this last one is 50 further on, with no 225
    /// between.
    /// </summary>
    public const string achievement_masterpiece_maker_250 = "achievement_masterpiece_maker_250";
    /// <summary>
    /// The number is joined straight to the word, with no underscore before it, and the family has
    /// no unnumbered entry. Code that splits an identifier at its last underscore gets watch1 here,
    /// not 1.
    /// </summary>
    public const string achievement_smart_saver_ads_watch1 = "achievement_smart_saver_ads_watch1";
    public const string achievement_smart_saver_ads_watch2 = "achievement_smart_saver_ads_watch2";
    public const string achievement_smart_saver_ads_watch3 = "achievement_smart_saver_ads_watch3";
    public const string achievement_smart_saver_ads_watch4 = "achievement_smart_saver_ads_watch4";
    public const string achievement_smart_saver_ads_watch5 = "achievement_smart_saver_ads_watch5";
    /// <summary>
    /// After 1 to 5 the numbers go up by fives to 100, which makes 5 + 19 = 24 entries, at indexes
    /// 123 to 146. The text of watch1 is the start of this one, of watch15 and of watch100, so only
    /// a comparison of the whole string tells them apart.
    /// </summary>
    public const string achievement_smart_saver_ads_watch10 = "achievement_smart_saver_ads_watch10";
    public const string achievement_smart_saver_ads_watch15 = "achievement_smart_saver_ads_watch15";
    public const string achievement_smart_saver_ads_watch20 = "achievement_smart_saver_ads_watch20";
    public const string achievement_smart_saver_ads_watch25 = "achievement_smart_saver_ads_watch25";
    public const string achievement_smart_saver_ads_watch30 = "achievement_smart_saver_ads_watch30";
    public const string achievement_smart_saver_ads_watch35 = "achievement_smart_saver_ads_watch35";
    public const string achievement_smart_saver_ads_watch40 = "achievement_smart_saver_ads_watch40";
    public const string achievement_smart_saver_ads_watch45 = "achievement_smart_saver_ads_watch45";
    public const string achievement_smart_saver_ads_watch50 = "achievement_smart_saver_ads_watch50";
    public const string achievement_smart_saver_ads_watch55 = "achievement_smart_saver_ads_watch55";
    public const string achievement_smart_saver_ads_watch60 = "achievement_smart_saver_ads_watch60";
    public const string achievement_smart_saver_ads_watch65 = "achievement_smart_saver_ads_watch65";
    public const string achievement_smart_saver_ads_watch70 = "achievement_smart_saver_ads_watch70";
    public const string achievement_smart_saver_ads_watch75 = "achievement_smart_saver_ads_watch75";
    public const string achievement_smart_saver_ads_watch80 = "achievement_smart_saver_ads_watch80";
    public const string achievement_smart_saver_ads_watch85 = "achievement_smart_saver_ads_watch85";
    public const string achievement_smart_saver_ads_watch90 = "achievement_smart_saver_ads_watch90";
    public const string achievement_smart_saver_ads_watch95 = "achievement_smart_saver_ads_watch95";
    public const string achievement_smart_saver_ads_watch100 = "achievement_smart_saver_ads_watch100";
    /// <summary>
    /// Takes indexes 147 to 155 of Achievements, with no number on the first entry and an
    /// underscore before the others, unlike the family just before it.
    /// </summary>
    public const string achievement_splash_artist = "achievement_splash_artist";
    public const string achievement_splash_artist_5 = "achievement_splash_artist_5";
    public const string achievement_splash_artist_10 = "achievement_splash_artist_10";
    public const string achievement_splash_artist_15 = "achievement_splash_artist_15";
    public const string achievement_splash_artist_20 = "achievement_splash_artist_20";
    public const string achievement_splash_artist_25 = "achievement_splash_artist_25";
    public const string achievement_splash_artist_50 = "achievement_splash_artist_50";
    public const string achievement_splash_artist_75 = "achievement_splash_artist_75";
    public const string achievement_splash_artist_100 = "achievement_splash_artist_100";
    /// <summary>
    /// This family has both an unnumbered entry and one ending in _1, and they are two separate
    /// identifiers. With the unnumbered one at index 156, the entry with suffix n is at index 156 +
    /// n: 1 is at 157 and 30 at 186.
    /// </summary>
    public const string achievement_time_well_spent = "achievement_time_well_spent";
    /// <summary>
    /// Not another spelling of the unnumbered identifier above: in the families that start without
    /// a number, this is the only one that also has a 1. Dropping it as a duplicate would remove an
    /// achievement and shift the later list entries by one.
    /// </summary>
    public const string achievement_time_well_spent_1 = "achievement_time_well_spent_1";
    public const string achievement_time_well_spent_2 = "achievement_time_well_spent_2";
    public const string achievement_time_well_spent_3 = "achievement_time_well_spent_3";
    public const string achievement_time_well_spent_4 = "achievement_time_well_spent_4";
    public const string achievement_time_well_spent_5 = "achievement_time_well_spent_5";
    public const string achievement_time_well_spent_6 = "achievement_time_well_spent_6";
    public const string achievement_time_well_spent_7 = "achievement_time_well_spent_7";
    public const string achievement_time_well_spent_8 = "achievement_time_well_spent_8";
    public const string achievement_time_well_spent_9 = "achievement_time_well_spent_9";
    /// <summary>
    /// Written without leading zeros, so a plain text sort would put this one before _2. The
    /// numeric order of the thirty suffixes comes only from the order in which they are written.
    /// </summary>
    public const string achievement_time_well_spent_10 = "achievement_time_well_spent_10";
    public const string achievement_time_well_spent_11 = "achievement_time_well_spent_11";
    public const string achievement_time_well_spent_12 = "achievement_time_well_spent_12";
    public const string achievement_time_well_spent_13 = "achievement_time_well_spent_13";
    public const string achievement_time_well_spent_14 = "achievement_time_well_spent_14";
    public const string achievement_time_well_spent_15 = "achievement_time_well_spent_15";
    public const string achievement_time_well_spent_16 = "achievement_time_well_spent_16";
    public const string achievement_time_well_spent_17 = "achievement_time_well_spent_17";
    public const string achievement_time_well_spent_18 = "achievement_time_well_spent_18";
    public const string achievement_time_well_spent_19 = "achievement_time_well_spent_19";
    public const string achievement_time_well_spent_20 = "achievement_time_well_spent_20";
    public const string achievement_time_well_spent_21 = "achievement_time_well_spent_21";
    public const string achievement_time_well_spent_22 = "achievement_time_well_spent_22";
    public const string achievement_time_well_spent_23 = "achievement_time_well_spent_23";
    public const string achievement_time_well_spent_24 = "achievement_time_well_spent_24";
    public const string achievement_time_well_spent_25 = "achievement_time_well_spent_25";
    public const string achievement_time_well_spent_26 = "achievement_time_well_spent_26";
    public const string achievement_time_well_spent_27 = "achievement_time_well_spent_27";
    public const string achievement_time_well_spent_28 = "achievement_time_well_spent_28";
    public const string achievement_time_well_spent_29 = "achievement_time_well_spent_29";
    public const string achievement_time_well_spent_30 = "achievement_time_well_spent_30";
    /// <summary>
    /// The last family, at indexes 187 to 195. Adding entries after it leaves the indexes of all
    /// the others as they are, while a constant inserted into an earlier family moves every later
    /// one in the list.
    /// </summary>
    public const string achievement_treat_yourself = "achievement_treat_yourself";
    public const string achievement_treat_yourself_5 = "achievement_treat_yourself_5";
    public const string achievement_treat_yourself_10 = "achievement_treat_yourself_10";
    public const string achievement_treat_yourself_15 = "achievement_treat_yourself_15";
    public const string achievement_treat_yourself_20 = "achievement_treat_yourself_20";
    public const string achievement_treat_yourself_25 = "achievement_treat_yourself_25";
    public const string achievement_treat_yourself_50 = "achievement_treat_yourself_50";
    public const string achievement_treat_yourself_75 = "achievement_treat_yourself_75";
    /// <summary>
    /// The last of the 196 achievement constants, and the last entry of Achievements as well. The
    /// compiler doesn't compare the two sets: a constant left out of the list still builds, and
    /// code that walks the list simply passes it by.
    /// </summary>
    public const string achievement_treat_yourself_100 = "achievement_treat_yourself_100";

    /// <summary>
    /// The event identifiers start here. They carry no tier suffix: one event stands for a whole
    /// counter, and EventFor returns this one for AchievementType.DaysPlayed. They are missing from
    /// Achievements on purpose of its type of content, which is achievement identifiers only.
    /// </summary>
    public const string event_days_played = "event_days_played";
    /// <summary>
    /// Returned for AchievementType.TimePlayed. The name speaks of minutes, but EventFor only
    /// chooses the identifier and converts nothing, so the amount sent with it is up to the caller.
    /// </summary>
    public const string event_minutes_played = "event_minutes_played";
    /// <summary>
    /// The wording differs from the counter's: AchievementType.CompletedLevels maps to
    /// levels_finished. The link exists only as a case in EventFor and can't be derived from the
    /// enum member's name.
    /// </summary>
    public const string event_levels_finished = "event_levels_finished";
    public const string event_tiles_painted = "event_tiles_painted";
    /// <summary>
    /// The three power-up events each have their own counter: BucketUses gives this one, WandUses
    /// and BombUses the next two. All three are plain strings, so swapping them in EventFor would
    /// still compile and would count one power-up as another.
    /// </summary>
    public const string event_buckets_used = "event_buckets_used";
    public const string event_wands_used = "event_wands_used";
    public const string event_bombs_used = "event_bombs_used";
    public const string event_ads_viewed = "event_ads_viewed";
    /// <summary>
    /// Returned for AchievementType.BuyitemsInStore. A counter type with no case in EventFor falls
    /// to its default and yields null without an exception, so a caller has to check for null
    /// before using the result, and a newly added counter has no event until it gets a case there.
    /// </summary>
    public const string event_items_bought = "event_items_bought";

    /// <summary>Every achievement identifier, in family order.</summary>
    public static readonly IReadOnlyList<string> Achievements =
    [
        achievement_bloom__boom,
        achievement_bloom__boom_5,
        achievement_bloom__boom_10,
        achievement_bloom__boom_15,
        achievement_bloom__boom_20,
        achievement_bloom__boom_25,
        achievement_bloom__boom_50,
        achievement_bloom__boom_75,
        achievement_bloom__boom_100,
        achievement_colorful_touch,
        achievement_colorful_touch_250,
        achievement_colorful_touch_500,
        achievement_colorful_touch_1k,
        achievement_colorful_touch_5k,
        achievement_colorful_touch_10k,
        achievement_colorful_touch_20k,
        achievement_colorful_touch_25k,
        achievement_colorful_touch_30k,
        achievement_colorful_touch_40k,
        achievement_colorful_touch_50k,
        achievement_colorful_touch_60k,
        achievement_colorful_touch_70k,
        achievement_colorful_touch_80k,
        achievement_colorful_touch_90k,
        achievement_colorful_touch_100k,
        achievement_colorful_touch_150k,
        achievement_colorful_touch_200k,
        achievement_colorful_touch_250k,
        achievement_colorful_touch_300k,
        achievement_colorful_touch_350k,
        achievement_colorful_touch_400k,
        achievement_colorful_touch_500k,
        achievement_colorful_touch_1m,
        achievement_coloring_pro,
        achievement_daily_dedication,
        achievement_daily_dedication_2,
        achievement_daily_dedication_3,
        achievement_daily_dedication_4,
        achievement_daily_dedication_5,
        achievement_daily_dedication_6,
        achievement_daily_dedication_7,
        achievement_daily_dedication_10,
        achievement_daily_dedication_14,
        achievement_daily_dedication_20,
        achievement_daily_dedication_30,
        achievement_daily_dedication_45,
        achievement_daily_dedication_60,
        achievement_daily_dedication_75,
        achievement_daily_dedication_90,
        achievement_daily_dedication_105,
        achievement_daily_dedication_120,
        achievement_daily_dedication_135,
        achievement_daily_dedication_150,
        achievement_daily_dedication_165,
        achievement_daily_dedication_180,
        achievement_daily_dedication_195,
        achievement_daily_dedication_210,
        achievement_daily_dedication_225,
        achievement_daily_dedication_240,
        achievement_daily_dedication_255,
        achievement_daily_dedication_270,
        achievement_daily_dedication_285,
        achievement_daily_dedication_300,
        achievement_daily_dedication_315,
        achievement_daily_dedication_330,
        achievement_daily_dedication_345,
        achievement_daily_dedication_360,
        achievement_daily_dedication_365,
        achievement_daily_delight_day_1,
        achievement_daily_delight_day_2,
        achievement_daily_delight_day_3,
        achievement_daily_delight_day_4,
        achievement_daily_delight_day_5,
        achievement_daily_delight_day_6,
        achievement_daily_delight_day_7,
        achievement_daily_delight_day_10,
        achievement_daily_delight_day_14,
        achievement_daily_delight_day_20,
        achievement_daily_delight_day_30,
        achievement_daily_delight_day_45,
        achievement_daily_delight_day_60,
        achievement_daily_delight_day_75,
        achievement_daily_delight_day_90,
        achievement_daily_delight_day_105,
        achievement_daily_delight_day_120,
        achievement_daily_delight_day_135,
        achievement_daily_delight_day_150,
        achievement_daily_delight_day_165,
        achievement_daily_delight_day_180,
        achievement_daily_delight_day_195,
        achievement_daily_delight_day_210,
        achievement_daily_delight_day_225,
        achievement_daily_delight_day_240,
        achievement_daily_delight_day_255,
        achievement_daily_delight_day_270,
        achievement_daily_delight_day_285,
        achievement_daily_delight_day_300,
        achievement_daily_delight_day_315,
        achievement_daily_delight_day_330,
        achievement_daily_delight_day_345,
        achievement_daily_delight_day_360,
        achievement_daily_delight_day_365,
        achievement_magic_touch,
        achievement_magic_touch_5,
        achievement_magic_touch_10,
        achievement_magic_touch_15,
        achievement_magic_touch_20,
        achievement_magic_touch_25,
        achievement_magic_touch_50,
        achievement_magic_touch_75,
        achievement_magic_touch_100,
        achievement_masterpiece_maker,
        achievement_masterpiece_maker_5,
        achievement_masterpiece_maker_10,
        achievement_masterpiece_maker_25,
        achievement_masterpiece_maker_50,
        achievement_masterpiece_maker_75,
        achievement_masterpiece_maker_100,
        achievement_masterpiece_maker_125,
        achievement_masterpiece_maker_150,
        achievement_masterpiece_maker_175,
        achievement_masterpiece_maker_200,
        achievement_masterpiece_maker_250,
        achievement_smart_saver_ads_watch1,
        achievement_smart_saver_ads_watch2,
        achievement_smart_saver_ads_watch3,
        achievement_smart_saver_ads_watch4,
        achievement_smart_saver_ads_watch5,
        achievement_smart_saver_ads_watch10,
        achievement_smart_saver_ads_watch15,
        achievement_smart_saver_ads_watch20,
        achievement_smart_saver_ads_watch25,
        achievement_smart_saver_ads_watch30,
        achievement_smart_saver_ads_watch35,
        achievement_smart_saver_ads_watch40,
        achievement_smart_saver_ads_watch45,
        achievement_smart_saver_ads_watch50,
        achievement_smart_saver_ads_watch55,
        achievement_smart_saver_ads_watch60,
        achievement_smart_saver_ads_watch65,
        achievement_smart_saver_ads_watch70,
        achievement_smart_saver_ads_watch75,
        achievement_smart_saver_ads_watch80,
        achievement_smart_saver_ads_watch85,
        achievement_smart_saver_ads_watch90,
        achievement_smart_saver_ads_watch95,
        achievement_smart_saver_ads_watch100,
        achievement_splash_artist,
        achievement_splash_artist_5,
        achievement_splash_artist_10,
        achievement_splash_artist_15,
        achievement_splash_artist_20,
        achievement_splash_artist_25,
        achievement_splash_artist_50,
        achievement_splash_artist_75,
        achievement_splash_artist_100,
        achievement_time_well_spent,
        achievement_time_well_spent_1,
        achievement_time_well_spent_2,
        achievement_time_well_spent_3,
        achievement_time_well_spent_4,
        achievement_time_well_spent_5,
        achievement_time_well_spent_6,
        achievement_time_well_spent_7,
        achievement_time_well_spent_8,
        achievement_time_well_spent_9,
        achievement_time_well_spent_10,
        achievement_time_well_spent_11,
        achievement_time_well_spent_12,
        achievement_time_well_spent_13,
        achievement_time_well_spent_14,
        achievement_time_well_spent_15,
        achievement_time_well_spent_16,
        achievement_time_well_spent_17,
        achievement_time_well_spent_18,
        achievement_time_well_spent_19,
        achievement_time_well_spent_20,
        achievement_time_well_spent_21,
        achievement_time_well_spent_22,
        achievement_time_well_spent_23,
        achievement_time_well_spent_24,
        achievement_time_well_spent_25,
        achievement_time_well_spent_26,
        achievement_time_well_spent_27,
        achievement_time_well_spent_28,
        achievement_time_well_spent_29,
        achievement_time_well_spent_30,
        achievement_treat_yourself,
        achievement_treat_yourself_5,
        achievement_treat_yourself_10,
        achievement_treat_yourself_15,
        achievement_treat_yourself_20,
        achievement_treat_yourself_25,
        achievement_treat_yourself_50,
        achievement_treat_yourself_75,
        achievement_treat_yourself_100,
    ];

    /// <summary>The game-services event a counter increments, or null for the counters without one.</summary>
    public static string? EventFor(AchievementType type) => type switch
    {
        AchievementType.DaysPlayed => event_days_played,
        AchievementType.TimePlayed => event_minutes_played,
        AchievementType.CompletedLevels => event_levels_finished,
        AchievementType.TilesPainted => event_tiles_painted,
        AchievementType.BucketUses => event_buckets_used,
        AchievementType.WandUses => event_wands_used,
        AchievementType.BombUses => event_bombs_used,
        AchievementType.AdsViewed => event_ads_viewed,
        AchievementType.BuyitemsInStore => event_items_bought,
        _ => null,
    };
}
