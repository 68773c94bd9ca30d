-- Spreads requests over many users: TOKENS holds their access tokens, comma-separated.
-- BODY, when set, makes every request a form POST of that body with a changing line number.
local tokens = {}
for token in string.gmatch(os.getenv("TOKENS") or "", "[^,]+") do tokens[#tokens + 1] = token end
local env = os.getenv("ENV_KEY")
local post = os.getenv("POST") == "1"
local counter = 0
request = function()
  counter = counter + 1
  local headers = { ["Authorization"] = "Bearer " .. env .. " " .. tokens[(counter % #tokens) + 1] }
  if post then
    headers["Content-Type"] = "application/x-www-form-urlencoded"
    return wrk.format("POST", nil, headers, "line_number=" .. (counter % 40) .. "&finished=false")
  end
  return wrk.format("GET", nil, headers, nil)
end
