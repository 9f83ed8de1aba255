// The operator's page: the token stays in this tab's session storage and goes out only as a header.
"use strict";
/**
 * The sign-in handler stores the token under this key, api reads it afresh for each request and
 * signOut removes it. Whether it is present at load decides if the page tries to enter without
 * asking.
 */
const tokenKey = "croptown-admin-token";
const $ = (id) => document.getElementById(id);

/**
 * The caller's headers are merged over the Authorization header, and the merged set then replaces
 * init.headers, so a PUT can add its content type and still carry the token. Statuses other than
 * 401 come back as ordinary answers for the caller to check.
 */
async function api(path, init = {}) {
  const headers = Object.assign({ Authorization: "Bearer " + sessionStorage.getItem(tokenKey) }, init.headers || {});
  const answer = await fetch("/admin/api/" + path, Object.assign({}, init, { headers }));
  // Throwing stops the caller from reading the body. The sign-in handler compares this exact
  // message, so change both together.
  if (answer.status === 401) { signOut("The token was not accepted."); throw new Error("not signed in"); }
  return answer;
}

/**
 * textContent shows backend strings as plain text, never as markup.
 */
function cell(row, text) { const td = row.insertCell(); td.textContent = text; return td; }

function rows(table, items, cells) {
  const body = $(table).tBodies[0];
  body.replaceChildren();
  for (const item of items) { const row = body.insertRow(); for (const c of cells(item)) cell(row, String(c)); }
}

function bars(table, rows, name, count) {
  const body = $(table).tBodies[0];
  body.replaceChildren();
  // The largest count fills the bar: 5 and 20 give 25% and 100%. The floor of 1 keeps the division
  // below valid when all counts are zero.
  const top = Math.max(1, ...rows.map(count));
  for (const r of rows) {
    const row = body.insertRow();
    cell(row, name(r));
    cell(row, String(count(r)));
    const bar = cell(row, ""); bar.className = "bar";
    const span = document.createElement("span"); span.style.width = (100 * count(r) / top) + "%"; bar.append(span);
  }
}

const share = (part, whole) => whole === 0 ? "-" : Math.round(100 * part / whole) + "%";

async function showFigures() {
  const f = await (await api("figures")).json();
  $("players").textContent = f.summary.players;
  $("sessions").textContent = f.summary.sessions;
  $("events").textContent = f.summary.events;
  // With 200 sessions started and 3 crashed this is 197 of 200, 98.5%, shown as 99%.
  $("crash-free").textContent = share(f.sessionsStarted - f.sessionsCrashed, f.sessionsStarted);
  $("day-one").textContent = share(f.dayOne.returned, f.dayOne.cohort);
  $("day-seven").textContent = share(f.daySeven.returned, f.daySeven.cohort);
  bars("per-day", f.playersPerDay, (d) => d.day, (d) => d.players);
  bars("lengths", f.sessionLengths, (b) => b.bucket, (b) => b.sessions);
  bars("funnel", f.funnel, (e) => e.entry, (e) => e.players);
  rows("rewarded", f.rewardedByPlace, (r) => [r.place, r.asked, r.paid]);
  rows("ads", f.adsPerHour, (a) => [a.hour, a.kind, a.ads]);
}

async function showSettings() {
  const s = await (await api("settings")).json();
  const fields = $("setting-fields");
  fields.replaceChildren();
  for (const r of s.ranges) {
    const line = document.createElement("div"); line.className = "setting";
    const label = document.createElement("label"); label.htmlFor = "setting-" + r.key; label.textContent = r.label;
    const value = s.values[r.key];
    let input;
    if (r.kind === "number") {
      input = document.createElement("input"); input.type = "number"; input.step = "any"; input.min = r.min; input.max = r.max;
      // Only a missing value leaves the field blank; a stored 0 still shows.
      input.value = value === undefined ? "" : value;
    } else {
      input = document.createElement("textarea"); input.rows = 2;
      input.value = value === undefined ? "" : value.join("\n");
    }
    // saveSettings finds the inputs by data-key and chooses how to parse them by data-kind.
    input.id = "setting-" + r.key; input.dataset.key = r.key; input.dataset.kind = r.kind;
    const range = document.createElement("small");
    range.textContent = r.kind === "number" ? `${r.min} to ${r.max} ${r.unit}` : `one a line, at most ${r.maxCount} of ${r.maxLength} characters`;
    line.append(label, input, range);
    fields.append(line);
  }
}

async function saveSettings(event) {
  event.preventDefault();
  const document_ = {};
  for (const input of $("setting-fields").querySelectorAll("[data-key]")) {
    const text = input.value.trim();
    // A blank field is left out of the document; Number("") would otherwise send 0.
    if (text === "") continue;
    // For a list, " a", an empty line and "b " become ["a", "b"].
    document_[input.dataset.key] = input.dataset.kind === "number" ? Number(text) : text.split("\n").map((t) => t.trim()).filter((t) => t !== "");
  }
  const answer = await api("settings", { method: "PUT", headers: { "Content-Type": "application/json" }, body: JSON.stringify(document_) });
  const outcome = $("settings-outcome");
  outcome.className = answer.ok ? "" : "problem";
  outcome.textContent = answer.ok ? "Saved: games pick the settings up at their next start." : await answer.text();
}

async function enter() {
  $("sign-in").hidden = true; $("figures").hidden = false; $("sign-out").hidden = false;
  $("sign-in-problem").textContent = "";
  // Both loads run at once, so a bad token can call signOut twice, which leaves the same state.
  await Promise.all([showFigures(), showSettings()]);
}

function signOut(why) {
  sessionStorage.removeItem(tokenKey);
  $("sign-in").hidden = false; $("figures").hidden = true; $("sign-out").hidden = true;
  $("sign-in-problem").textContent = why || "";
}

document.addEventListener("DOMContentLoaded", () => {
  $("sign-in").addEventListener("submit", async (event) => {
    event.preventDefault();
    sessionStorage.setItem(tokenKey, $("token").value);
    $("token").value = "";
    // After a 401 the reason is already on screen, so only other failures get this message.
    try { await enter(); } catch (e) { if (e.message !== "not signed in") signOut("The backend does not answer."); }
  });
  $("sign-out").addEventListener("click", () => signOut(""));
  $("settings").addEventListener("submit", saveSettings);
  if (sessionStorage.getItem(tokenKey)) enter().catch(() => {});
});
