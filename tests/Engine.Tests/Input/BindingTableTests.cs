/*
 * Checks that control bindings survive a trip through the preference file and that damaged entries
 * do no harm beyond their own control. Save compares a player's bindings with the defaults and
 * stores the controls that differ; Load starts from the defaults and applies the stored entries
 * over them. Each test works in a temporary folder and captures the log, since a refused entry
 * shows up as a warning.
 */
using DuskRaid.Engine.Input;
using DuskRaid.Engine.Kits.Controls;
using DuskRaid.Engine.Platform;
using DuskRaid.Engine.Tests.Platform;

namespace DuskRaid.Engine.Tests.Input;

public sealed class BindingTableTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _capture = new();
    private readonly Log _log;

    public BindingTableTests() => _log = new Log(_capture);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens a new store on the same folder with each call, so what a later load returns has to
    /// come from the saved file.
    /// </summary>
    private PreferenceStore NewStore() => new(new FileStorage(_folder.Path, _log));

    [Fact]
    public void A_rebound_scheme_comes_back_from_the_file_and_defaults_leave_no_entries()
    {
        var defaults = ControlBindings.CreateDefault();
        var mine = ControlBindings.CreateDefault();
        var r = new Rebinding(mine);
        r.Bind(new("Jump", false), BoundInput.Of(Key.C));
        // The key is already in use, so the binding waits for a choice; Swap trades inputs, while
        // Take leaves the other control without the input.
        r.Resolve(ConflictChoice.Swap);
        r.Bind(new("Vertical", false, 0, BindingPart.Negative), BoundInput.Of(Key.X));
        r.Bind(new("Fire1", true), BoundInput.Of(GamepadButton.RightBumper));
        r.Resolve(ConflictChoice.Take);
        r.Bind(new("Reload", false), BoundInput.Of(MouseButton.Middle));
        r.Bind(new("Inventory", false), BoundInput.Of(Key.Left)); // leaves a gap in the arrow keys
        r.Resolve(ConflictChoice.Take);
        mine.RemoveAll("Action"); // a control with no binding at all stays so
        mine.Rebind("Mouse X", ControlBinding.OfMouseMotionX("Mouse X", 0.25f), ControlBinding.OfPadAxisRate("Mouse X", GamepadAxis.LeftX, 42.5f));
        BindingTable.Save(NewStore(), mine, defaults);

        var back = BindingTable.Load(NewStore(), defaults, _log);
        // Sorted on both sides, so the order of controls after a load does not matter; the sort is
        // stable, so bindings of the same name and kind must still keep theirs.
        Assert.Equal(mine.Items.OrderBy(b => b.Name, StringComparer.Ordinal).ThenBy(b => b.Kind),
            back.Items.OrderBy(b => b.Name, StringComparer.Ordinal).ThenBy(b => b.Kind));
        Assert.Equal(0, _capture.Count(LogLevel.Warning));
        Assert.Equal("C", back.Describe("Jump", gamepad: false));
        Assert.Equal("", back.Describe("Melee", gamepad: true)); // taken by the trigger's rebinding, and kept so
        // X stands in place of S, and "not bound" marks the left arrow that Inventory took.
        Assert.Equal("W A X D or Up not bound Down Right", back.DescribeAxes("Horizontal", "Vertical", gamepad: false));
        // A missing entry would read as the defaults, so the save must write an entry even for a
        // control with no bindings.
        Assert.Empty(back.Of("Action"));

        // Back to the defaults: the entries go and a fresh start reads the defaults.
        BindingTable.Save(NewStore(), defaults, defaults);
        var store = NewStore();
        Assert.False(store.HasKey(BindingTable.KeyOf("Jump")));
        // Compared unsorted: with no entries stored, the order of the defaults must hold too.
        Assert.Equal(defaults.Items, BindingTable.Load(store, defaults, _log).Items);
    }

    /// <summary>
    /// An entry is a version, a bar and then the binding. Enum.TryParse alone would accept both 300
    /// and A,B, so the reader has to refuse numbers and lists itself. A sensitivity that is not a
    /// number, is huge or is zero is refused as well.
    /// </summary>
    [Theory]
    [InlineData("Jump", "Key:J", "it has no version")]
    [InlineData("Jump", "0|Key:J", "older")]
    [InlineData("Jump", "9|Key:J", "newer")]
    [InlineData("Jump", "1|Key:Jay", "\"Key:Jay\" is not a binding")]
    [InlineData("Jump", "1|Key:300", "is not a binding")]
    [InlineData("Jump", "1|Key:None", "is not a binding")]
    [InlineData("Jump", "1|Key:A,B", "is not a binding")]
    [InlineData("Jump", "1|Wheel:Up", "is not a binding")]
    [InlineData("Jump", "1|GamepadButton:Z", "is not a binding")]
    [InlineData("Vertical", "1|KeyAxis:W", "is not a binding")]
    [InlineData("Mouse X", "1|MouseMotionX*NaN", "is not a binding")]
    [InlineData("Mouse X", "1|MouseMotionX*1e9", "is not a binding")]
    [InlineData("Mouse X", "1|GamepadAxisRate:RightX*0", "is not a binding")]
    public void A_bad_entry_reads_as_its_controls_defaults_with_one_warning_and_the_rest_is_kept(string name, string text, string why)
    {
        var defaults = ControlBindings.CreateDefault();
        var store = NewStore();
        store.SetString(BindingTable.KeyOf(name), text);
        // A good entry beside the bad one shows that the fault stays with its own control.
        store.SetString(BindingTable.KeyOf("Reload"), "1|Key:T");
        var back = BindingTable.Load(store, defaults, _log);

        Assert.Equal(defaults.Of(name), back.Of(name));
        Assert.Equal("T", back.Describe("Reload", gamepad: false));
        Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning);
        var warning = _capture.Entries.Single(e => e.Level == LogLevel.Warning).Text;
        // The warning names the stored key, which is the control's name after "Binding.".
        Assert.Contains("\"Binding." + name + "\"", warning);
        Assert.Contains(why, warning);
    }

    [Fact]
    public void An_entry_of_the_wrong_kind_reads_as_the_default()
    {
        var defaults = ControlBindings.CreateDefault();
        var store = NewStore();
        // Stores a number where text is expected, so reading fails before there is a version to
        // look at.
        store.SetInt(BindingTable.KeyOf("Jump"), 5);
        Assert.Equal(defaults.Of("Jump"), BindingTable.Load(store, defaults, _log).Of("Jump"));
        Assert.Contains("it is not text", _capture.Entries.Single(e => e.Level == LogLevel.Warning).Text);
    }
}
