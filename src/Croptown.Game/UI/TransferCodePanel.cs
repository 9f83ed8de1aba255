using Croptown.Engine;
using Croptown.Game.Backend;
using Croptown.Game.Core;
using Croptown.Game.Services;

namespace Croptown.Game.UI;

/// <summary>
/// Moves a farm between computers with a transfer code: "Get code" uploads this farm and shows the code
/// it can be restored with elsewhere; a code typed into the field and "Restore", once confirmed, replaces
/// this farm with that one and reloads the game. One request runs at a time; the line under the
/// controls says what is going on or what went wrong.
/// </summary>
public class TransferCodePanel : Behaviour
{
    public Button getCode = null!;
    public Button restore = null!;
    public Button confirmRestore = null!;
    public Button cancelRestore = null!;
    public Button close = null!;
    public TextLabel code = null!;
    public GameObject validity = null!;
    public TextField field = null!;
    public TextLabel status = null!;
    public GameObject confirmation = null!;

    /// <summary>A request is on its way to the backend.</summary>
    public bool Busy { get; private set; }

    /// <summary>The language row the status line shows, or -1 when it is blank.</summary>
    public int StatusRow { get; private set; } = -1;

    protected override void OnCreate()
    {
        field.MaxLength = CloudSave.CodeLength;
        field.AllowedCharacters = CloudSave.CodeAlphabet;
        field.UpperCase = true;
        getCode.OnClick.AddListener(GetCode);
        restore.OnClick.AddListener(() => confirmation.SetActive(true));
        cancelRestore.OnClick.AddListener(() => confirmation.SetActive(false));
        confirmRestore.OnClick.AddListener(Restore);
        close.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    /// <summary>Shows the panel as it is first seen: no code, an empty field, nothing to report but a refused upload.</summary>
    public void Open()
    {
        code.Text = "";
        validity.SetActive(false);
        field.Text = "";
        confirmation.SetActive(false);
        // A refused background upload is not silent: the panel where the cloud copy lives says so.
        ShowStatus(CloudSave.instance is { } cloud && cloud.Exists() && cloud.HeldUnderAnotherKey ? TextRows.HeldUnderAnotherKey : -1);
        GameObject.SetActive(true);
        field.Focus();
    }

    protected override void OnFrame()
    {
        getCode.Interactable = !Busy;
        restore.Interactable = !Busy && field.Text.Length == CloudSave.CodeLength;
    }

    private void GetCode()
    {
        if (Busy) return;
        if (CloudSave.instance is not { } cloud || !cloud.Exists())
        {
            ShowStatus(TextRows.ServerUnreachable);
            return;
        }
        Begin(TextRows.PleaseWait);
        cloud.RequestTransferCode(shown =>
        {
            if (!End()) return;
            // Two groups of five read off a screen more easily; the field drops the space when it is typed.
            code.Text = shown.Length == CloudSave.CodeLength ? $"{shown[..5]} {shown[5..]}" : shown;
            validity.SetActive(true);
            ShowStatus(-1);
        }, Failed);
    }

    private void Restore()
    {
        confirmation.SetActive(false);
        if (Busy || field.Text.Length != CloudSave.CodeLength) return;
        if (CloudSave.instance is not { } cloud || !cloud.Exists())
        {
            ShowStatus(TextRows.ServerUnreachable);
            return;
        }
        Begin(TextRows.Restoring);
        // On success the game reloads with the restored farm, and this panel goes with the old scene.
        cloud.Redeem(field.Text, Failed);
    }

    private void Begin(int row)
    {
        Busy = true;
        ShowStatus(row);
    }

    /// <summary>Ends the request; false when the panel is gone by the time the answer comes.</summary>
    private bool End()
    {
        if (IsDestroyed) return false;
        Busy = false;
        return true;
    }

    private void Failed(TransferProblem problem)
    {
        Log.Info($"cloud: transfer code: {problem.Reason}");
        if (!End()) return;
        ShowStatus(problem.Kind switch
        {
            TransferFailure.Unreachable => TextRows.ServerUnreachable,
            TransferFailure.Refused => TextRows.CodeRefused,
            TransferFailure.TooManyTries => TextRows.TooManyTries,
            TransferFailure.HeldUnderAnotherKey => TextRows.HeldUnderAnotherKey,
            _ => TextRows.SomethingWentWrong,
        });
    }

    private void ShowStatus(int row)
    {
        StatusRow = row;
        if (row < 0) status.Text = "";
        else if (LanguageManager.instance.Exists()) LanguageManager.instance.SetText(row, status, outline: false);
    }
}
