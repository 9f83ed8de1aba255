/*
 * Copies one JSON record into plain public fields, reading each through GameDataJson, which
 * settles missing or mistyped values. GlobalGameData builds one instance for each child of the
 * document's "game" member, and its Parse rejects a document that yields none. The fields stay
 * writable and keep no link to the node, so a later change to one does not reach the other.
 */
using System.Text.Json.Nodes;

namespace Croptown.Game.Backend;

/// <summary>This game's entry of the global game-data document: its switches, links, texts, points and timers.</summary>
public class Game
{
    public int id;
    public string? name;
    public string? ads_between_levels;
    public int flag_ad_volume;
    public int flag_admob;
    public int flag_loyalty_android;
    public int flag_loyalty_ios;
    public int ad_timer;
    public string? android_link;
    public string? ios_link;
    public string? android_text;
    public string? ios_text;
    public string? social_media_image;
    public string? social_media_text;
    public int twitter_points;
    public int facebook_points;
    public int share_points;
    public string? tac_link;
    public string? google_play_link;
    public string? app_store_link;
    public int play_timer;
    public int reward_timer;
    public int reward_highscore;
    public string? device;

    /// <summary>
    /// A null node, or one that is not an object, still gives a record: texts are null, numbers 0
    /// and ad_timer 30. Keys must match exactly, so a renamed one silently falls back to these
    /// values.
    /// </summary>
    public Game(JsonNode? node)
    {
        id = GameDataJson.Int(node, "id");
        name = GameDataJson.Text(node, "name");
        ads_between_levels = GameDataJson.Text(node, "ads_between_levels");
        flag_ad_volume = GameDataJson.Int(node, "flag_ad_volume");
        flag_admob = GameDataJson.Int(node, "flag_admob");
        flag_loyalty_android = GameDataJson.Int(node, "flag_loyalty_android");
        flag_loyalty_ios = GameDataJson.Int(node, "flag_loyalty_ios");
        // The 30 applies only when the member is missing or null: "45" gives 45 and 12.7 gives 12,
        // but "soon" gives 0.
        ad_timer = GameDataJson.Int(node, "ad_timer", 30);
        android_link = GameDataJson.Text(node, "android_link");
        ios_link = GameDataJson.Text(node, "ios_link");
        android_text = GameDataJson.Text(node, "android_text");
        ios_text = GameDataJson.Text(node, "ios_text");
        social_media_image = GameDataJson.Text(node, "social_media_image");
        social_media_text = GameDataJson.Text(node, "social_media_text");
        twitter_points = GameDataJson.Int(node, "twitter_points");
        facebook_points = GameDataJson.Int(node, "facebook_points");
        share_points = GameDataJson.Int(node, "share_points");
        tac_link = GameDataJson.Text(node, "tac_link");
        google_play_link = GameDataJson.Text(node, "google_play_link");
        app_store_link = GameDataJson.Text(node, "app_store_link");
        play_timer = GameDataJson.Int(node, "play_timer");
        reward_timer = GameDataJson.Int(node, "reward_timer");
        reward_highscore = GameDataJson.Int(node, "reward_highscore");
        device = GameDataJson.Text(node, "device");
    }

    /// <summary>
    /// Null texts print as nothing, and numbers go through Plain so the culture cannot alter them.
    /// Some labels differ from the JSON keys, such as fbpoints for facebook_points; play_timer,
    /// reward_timer, reward_highscore and ads_between_levels are left out.
    /// </summary>
    public override string ToString() =>
        $"id: {GameDataJson.Plain(id)}, name: {name}, flag_advolume: {GameDataJson.Plain(flag_ad_volume)}, flag_admob: {GameDataJson.Plain(flag_admob)}, " +
        $"flag_loyalty_android: {GameDataJson.Plain(flag_loyalty_android)}, flag_loyalty_ios: {GameDataJson.Plain(flag_loyalty_ios)}, " +
        $"ad_timer: {GameDataJson.Plain(ad_timer)}, androidlink: {android_link}, ioslink: {ios_link}" +
        $", androidtext: {android_text}, iostext: {ios_text}, socialmediaimage: {social_media_image}, socialmediatext: {social_media_text}" +
        $", twitterpoints: {GameDataJson.Plain(twitter_points)}, fbpoints: {GameDataJson.Plain(facebook_points)}, sharepoints: {GameDataJson.Plain(share_points)}, " +
        $"tnclink: {tac_link}, google_play_link: {google_play_link}, app_store_link: {app_store_link}, device: {device}";
}
