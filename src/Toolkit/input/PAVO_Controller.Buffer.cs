using System.Collections;
using Pavo.Toolkit.Combat;
using Pavo.Toolkit.Data;

namespace Pavo.Toolkit.Input;

/// <summary>
/// The gate in front of the controller: a timed cool-down, a charge to 100 percent, or a
/// stored value that must reach a threshold. While it is closed the controller is disabled
/// and shows "BufferCoolDown"; when it opens it is enabled and shows "Idle".
/// </summary>
public sealed partial class PAVO_Controller
{
    private void InitialiseBuffer()
    {
        if (EnableBufferOnStart && BufferType != BufferControl.NoBuffer)
            StartBuffer(true);
        if (BufferType == BufferControl.Threshold)
            ThresholdCheck();
    }

    private void EveryFrameThreshold()
    {
        if (BufferType == BufferControl.Threshold && !CheckOnlyOnEnable)
            ThresholdCheck();
    }

    /// <summary>Closes the gate and starts the buffer, when <paramref name="exeeded"/> (shaped like <see cref="OnRelease"/>'s argument) is true.</summary>
    public void StartBuffer(bool exeeded)
    {
        if (exeeded && BufferType != BufferControl.NoBuffer)
            StartRoutine(ResetBuffer());
    }

    private IEnumerator ResetBuffer()
    {
        Enable = false;
        ShowState(BufferCoolDownState);
        switch (BufferType)
        {
            case BufferControl.TimeBuffer:
            {
                float timer = BufferTime;
                if (CoolDownAnimation && timer > 0f)
                    PlayAtSpeed(CoolDownAnimation!, 1f / BufferTime);
                if (!TimeRemainText)
                {
                    yield return new WaitForSeconds(BufferTime);
                    Open();
                    yield break;
                }
                TimeRemainText!.GameObject.SetActive(true);
                while (true)
                {
                    TimeRemainText.Value = DecimalText.Shortest(timer - 1f);
                    if (timer > 1f)
                    {
                        yield return new WaitForSeconds(1f);
                        timer -= 1f;
                        continue;
                    }
                    if (timer > 0f)
                        yield return new WaitForSeconds(timer);
                    break;
                }
                TimeRemainText.GameObject.SetActive(false);
                Open();
                break;
            }
            case BufferControl.ChargeBuffer:
                ShowGate(open: false);
                CurrentCharge = 0f;
                if (ChargeBar)
                    ChargeBar!.FillAmount = 0f;
                break;
            case BufferControl.Threshold:
                ThresholdCheck();
                break;
        }
    }

    private void Open()
    {
        Enable = true;
        ShowState(IdleState);
    }

    private static void PlayAtSpeed(ClipPlayer player, float speed)
    {
        var clip = player.GetClip(player.DefaultClip) ?? (player.Clips.Count > 0 ? player.Clips[0] : null);
        if (clip is null)
            return;
        clip.Speed = speed;
        player.Play(clip.Name);
    }

    /// <summary>Adds <paramref name="amount"/> percent of charge (a negative amount takes some away); at 100 the gate opens.</summary>
    public void ChargeBuffer(float amount)
    {
        CurrentCharge = Math.Clamp(CurrentCharge + amount, 0f, 100f);
        if (ChargeAnimation)
            ChargeAnimation!.Play();
        if (ChargeBar)
            ChargeBar!.FillAmount = CurrentCharge / 100f;
        if (CurrentCharge >= 100f)
        {
            Open();
            ShowGate(open: true);
        }
    }

    /// <summary>Opens or closes the gate from the stored entry named <see cref="DataName"/>.</summary>
    public void ThresholdCheck()
    {
        if (!DatabaseHolder)
        {
            Log.Error("PAVO_Controller: DatabaseHolder is null in Threshold mode. Controller terminated");
            return;
        }
        bool open;
        switch (DatabaseHolder!.GetByName(DataName))
        {
            case null:
                return;
            case IntData i:
                open = Threshold <= (UseHighestValue ? i.HighestValue : i.Value);
                break;
            case FloatData f:
                open = Threshold <= (UseHighestValue ? f.HighestValue : f.Value);
                break;
            default:
                Log.Warning("The Database entry mismatch: the data entry for Threshold must be a FloatData or IntData... Buffer terminated");
                open = true;
                break;
        }
        if (open != Enable)
            ShowState(open ? IdleState : BufferCoolDownState);
        Enable = open;
        ShowGate(open);
    }

    private void ShowGate(bool open)
    {
        if (BufferImages)
            BufferImages!.SetActive(!open);
        if (OnActiveImages)
            OnActiveImages!.SetActive(open);
    }
}
