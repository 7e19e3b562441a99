/*
 * Checks that StoryLevels.Update rewrites the level number, level key and key word of each story
 * episode from the key levels, and refuses when a character has more key levels than episodes.
 * StoryLevels.Of first gathers the key levels from the levels it is given, and Update then edits
 * the story as text, so its layout survives.
 */
using Darvolinek.LevelMaker;

namespace Darvolinek.Tests.LevelMaker;

/// <summary>The level tool keeps the story's episodes on the key levels it made.</summary>
public sealed class StoryLevelsTests
{
    /// <summary>
    /// Each episode starts with a level, key and word that differ from the new ones, so every line
    /// due for a rewrite shows up as changed.
    /// </summary>
    private const string Story = """
        {
          "Characters": [
            {
              "Character": 1,
              "Episodes": [
                {
                  "Level": 99,
                  "LevelKey": "9_9_9",
                  "KeyWord": "کهنه",
                  "Text": "1/01.txt",
                  "Pictures": ["1/01-1.svg"]
                }
              ]
            },
            {
              "Character": 2,
              "Episodes": [
                {
                  "Level": 40,
                  "LevelKey": "2_1_8",
                  "KeyWord": "آب",
                  "Text": "2/01.txt"
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Character, season and index count from 0, while the story counts from 1: (0, 1, 7) becomes
    /// "1_2_8". The answer flagged true supplies the key word.
    /// </summary>
    private static Level KeyLevel(int number, int character, int season, int index, string word) =>
        new(new Place(number, character, season, index, 4, 3, 5, 4, true), ['ا', 'ب'], [new Answer("بار", false), new Answer(word, true)], []);

    [Fact]
    public void Each_episode_takes_its_characters_key_level_in_play_order_and_nothing_else_changes()
    {
        // The second character's level comes first, so matching by list position would fail.
        var keys = StoryLevels.Of([KeyLevel(37, 1, 0, 4, "نان"), KeyLevel(16, 0, 1, 7, "توپ")]);
        var updated = StoryLevels.Update(Story, keys);
        Assert.Contains("\"Level\": 16,", updated);
        Assert.Contains("\"LevelKey\": \"1_2_8\",", updated);
        Assert.Contains("\"KeyWord\": \"توپ\",", updated);
        Assert.Contains("\"Level\": 37,", updated);
        Assert.Contains("\"KeyWord\": \"نان\",", updated);
        Assert.DoesNotContain("کهنه", updated);
        // Every line but the three of each episode is as it was.
        var before = Story.Split('\n');
        var after = updated.Split('\n');
        // Zip stops at the shorter list, so a lost or added line must be caught here.
        Assert.Equal(before.Length, after.Length);
        Assert.Equal(6, before.Zip(after).Count(p => p.First != p.Second));
    }

    [Fact]
    public void A_character_with_a_key_level_and_no_episode_for_it_stops_the_tool()
    {
        var keys = StoryLevels.Of([KeyLevel(16, 0, 1, 7, "توپ"), KeyLevel(23, 0, 2, 6, "جنگل"), KeyLevel(37, 1, 0, 4, "نان")]);
        var error = Assert.Throws<InvalidDataException>(() => StoryLevels.Update(Story, keys));
        Assert.Contains("character 1 has 2 key levels (16, 23) but 1 episodes", error.Message);
    }
}
