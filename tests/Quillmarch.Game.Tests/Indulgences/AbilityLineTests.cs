/*
 * Reads the ability text shown on offers, in the information panel, in compendium entries and on
 * grid cells, and looks for lines or captions with a missing half. Fault is the shared check. The
 * two tests that walk authored data gather its findings in a list and assert once at the end, so a
 * single failure names each bad entry. Because the templates come from the loaded databases, newly
 * authored entries are covered without new test rows.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.CompendiumPages;
using Quillmarch.Game.Tests.Board;
using Quillmarch.Game.Tests.Store;
using Compendium = Quillmarch.Game.Screens.CompendiumPages.Compendium;

namespace Quillmarch.Game.Tests.Indulgences;

/// <summary>
/// Where a trigger or an ability type has no words, the offers, the information panel and the compendium show what
/// they have without a blank caption line, a joint with nothing on one side, or an empty description.
/// </summary>
public class AbilityLineTests
{
    /// <summary>Why <paramref name="text"/> does not read whole, or null when it does.</summary>
    private static string? Fault(string text)
    {
        // Splitting an empty string yields one empty line, so the length test is what lets "" pass
        // as whole. Callers that require words check the length themselves.
        if (text.Split('\n').Any(static line => line.Trim().Length == 0) && text.Length > 0) return "a blank line";
        string trimmed = text.Trim();
        // Only the two ends of the whole text are tested for a colon: "Start: +2" passes, while ":
        // +2" and "Start:" fail.
        if (trimmed.StartsWith(':')) return "a joint with nothing before it";
        if (trimmed.EndsWith(':')) return "a caption with nothing after it";
        return null;
    }

    [Fact]
    public void Every_authored_boon_and_curse_reads_whole_on_its_offer_in_the_panel_and_in_the_compendium()
    {
        using var fx = new BattleFixture(authored: true);
        var panel = fx.Enemy.InfoOnHover!;
        var root = new GameObject("Holder");
        // One compendium entry is borrowed and refilled for each template. The search includes
        // inactive objects because the entry may sit on a hidden page.
        CompendiumPanel.Build(root, GameDatabases.Load());
        var entry = root.GetComponentInChildren<CompendiumEntry>(includeInactive: true)!;
        var faults = new List<string>();
        int bare = 0;
        // Boons are offered through the player's picker and curses through the enemy's, while the
        // enemy's panel reads both.
        foreach (var (board, database) in new[] { (fx.Player, fx.Manager.IndulgenceDatabase), (fx.Enemy, fx.Manager.CurseDatabase) })
        {
            var picker = board.IndulgencePicker!;
            // Each chunk holds at most one template per button, so index i pairs a template with
            // its button. The last chunk may be shorter: seven templates on three buttons would
            // give 3, 3 and 1, which is why the inner loop stops at the chunk's length.
            foreach (var chunk in database.Indulgences.Chunk(picker.IndulgenceButtons.Length))
            {
                // The activation must run before any button is read, since it puts the new
                // templates on them.
                fx.Run(picker.Activate([.. chunk.Select(static t => t.ToSerializableIndulgenceData())], true));
                for (int i = 0; i < chunk.Length; i++)
                {
                    var template = chunk[i];
                    var button = picker.IndulgenceButtons[i];
                    string offer = button.DescriptionDisplay!.PlainText;
                    if (Fault(offer) is { } f) faults.Add($"{template.Id} on its offer: {f} in \"{offer}\"");
                    // An offer with nothing under its name shows the name in the button's middle.
                    bool middle = button.NameDisplay!.Transform.LocalPosition.Y == 0;
                    if (middle != (offer.Length == 0)) faults.Add($"{template.Id}: name {(middle ? "in the middle over words" : "at the top over nothing")}");
                    if (offer.Length == 0) bare++;

                    panel.ShowIndulgenceInfo(template.ToSerializableIndulgenceData(), true);
                    string line = panel.CharacterAbilityText!.GetComponent<TextRenderer>()!.PlainText;
                    if (Fault(line) is { } g) faults.Add($"{template.Id} in the panel: {g} in \"{line}\"");

                    Compendium.SetIndulgence(entry, template);
                    if (Fault(entry.Description) is { } h) faults.Add($"{template.Id} in the compendium: {h} in \"{entry.Description}\"");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Offers without any words exist in the catalogue, so the bare layout is seen.
        Assert.NotEqual(0, bare);
    }

    [Fact]
    public void A_distillation_of_every_authored_trigger_reads_whole_in_the_panel()
    {
        using var f = new StoreFixture();
        var panel = f.Manager.PlayerGrid!.InfoOnHover!;
        // None is appended so that the case without a trigger is tested even if no character is
        // authored with it, and Distinct keeps each trigger to one pass.
        var triggers = GameDatabases.Load().PlayerCharacters.Characters.SelectMany(static t => t.AbilityTriggers).Append(AbilityTrigger.None).Distinct();
        var faults = new List<string>();
        foreach (var trigger in triggers)
        {
            var unit = f.PlaceOnCell(4, new CharacterData { Id = CharacterId.Friar, Level = 1, BuyPrice = 4, AbilityTriggers = [trigger] });
            // The spot works on the selected unit, so the selection has to come before Interact.
            // The two steps that follow give the spot time to hold its item.
            f.Manager.SelectedCharacter = unit;
            f.Store.DistillSpot!.Interact();
            f.Host.Step(2);
            var item = f.Store.DistillSpot.AssignedItem!;
            panel.ShowItemInfo(item);
            string line = panel.CharacterAbilityText!.GetComponent<TextRenderer>()!.PlainText;
            if (Fault(line) is { } fault) faults.Add($"{trigger}: {fault} in \"{line}\"");
            // The panel, the spot and the item are cleared before the next trigger, otherwise the
            // next pass would start with an occupied spot.
            panel.HideInfo();
            f.Store.DistillSpot.AssignedItem = null;
            EngineObject.Destroy(item.GameObject);
            f.Host.Step();
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_cell_effect_without_a_trigger_and_an_unmet_cell_show_their_description_alone_and_every_known_cell_has_one_in_the_compendium()
    {
        using var fx = new BattleFixture(authored: true);
        var cell = fx.Player.GridSpots[0];
        var box = cell.CharacterAbilityTriggerAndDescription!;
        // This effect has no trigger, so the box must equal the bare description with no leading
        // colon. The positive effect below has one and is shown as trigger, colon, description.
        cell.SetNegativeCellEffect(NegativeCellEffect.DoubleDamageCellEffect, false);
        Assert.Equal(cell.CellEffectDescription, box.Text);
        cell.SetCellEffectDescription("", "Encounter it to learn what it is.", "", "");
        Assert.Equal("Encounter it to learn what it is.", box.Text);
        cell.SetPositiveSpellEffect(PositiveCellEffect.StartOfBattlePlusAttack, false);
        Assert.Equal($"{cell.CellEffectTrigger}: {cell.CellEffectDescription}", box.Text);

        var root = new GameObject("Holder");
        CompendiumPanel.Build(root, GameDatabases.Load());
        var compendium = root.GetComponent<Compendium>()!;
        // Must come before the scan, so that entries are read in their unlocked state.
        compendium.UnlockAllCheat();
        // The first five categories are skipped. Pages are searched even while hidden, and the
        // filter on the entry's own active flag then drops unused entries.
        foreach (var page in compendium.CategoryParentGOs.Skip(5))
            foreach (var entry in page.GetComponentsInChildren<CompendiumEntry>(includeInactive: true).Where(static e => e.GameObject.ActiveSelf))
            {
                Assert.True(entry.Description.Length > 0 && Fault(entry.Description) is null, $"{entry.Title}: \"{entry.Description}\"");
                // Fault looks only for blank lines and stray colons, so leftover placeholder marks
                // need this separate check.
                Assert.DoesNotContain("{[", entry.Description);
            }
    }
}
